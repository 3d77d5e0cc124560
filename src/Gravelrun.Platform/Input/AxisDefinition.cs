namespace Gravelrun.Platform.Input;

/// <summary>
/// A named axis: keys push it towards −1/+1 at <see cref="Sensitivity"/> units per second and it falls back at
/// <see cref="Gravity"/>; a stick or mouse source is added on top, raw.
/// </summary>
public sealed class AxisDefinition
{
    public required string Name;
    public Key[] Negative = Array.Empty<Key>();
    public Key[] Positive = Array.Empty<Key>();
    public AxisSource Source = AxisSource.Keys;
    public AxisSource? SecondSource;
    public float Sensitivity = 3f;
    public float Gravity = 3f;
    /// <summary>Jump to zero when the opposite key is pressed.</summary>
    public bool Snap = true;
    public float Scale = 1f;
    public float DeadZone = 0.15f;

    internal float Smoothed;
    internal float Raw;

    public static List<AxisDefinition> Defaults() => new()
    {
        new AxisDefinition { Name = "Horizontal", Negative = new[] { Key.A, Key.Left }, Positive = new[] { Key.D, Key.Right }, SecondSource = AxisSource.LeftStickX },
        new AxisDefinition { Name = "Vertical", Negative = new[] { Key.S, Key.Down }, Positive = new[] { Key.W, Key.Up }, SecondSource = AxisSource.LeftStickY },
        new AxisDefinition { Name = "Mouse X", Source = AxisSource.MouseX, Scale = 0.1f },
        new AxisDefinition { Name = "Mouse Y", Source = AxisSource.MouseY, Scale = 0.1f },
        new AxisDefinition { Name = "Mouse ScrollWheel", Source = AxisSource.Wheel, Scale = 0.1f },
    };
}
