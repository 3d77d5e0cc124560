using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// A light. The renderer uses one directional light (the first live one, or <see cref="RenderSettings.Sun"/>):
/// it shines along its object's forward direction. A cookie texture is projected along that direction and
/// repeats every <see cref="CookieSize"/> metres.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;
    public Texture? Cookie;
    public float CookieSize = 10f;
    public float Range = 10f;
    public float SpotAngle = 30f;

    public Vector3 Direction => Placement.Forward;

    internal override void BecameLive() => RenderSystem.For(Engine).AddLight(this);
    internal override void BecameDormant() => RenderSystem.For(Engine).RemoveLight(this);
}
