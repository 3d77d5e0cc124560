using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>
/// A line on the menu while progress or settings cannot be saved (a read-only preferences file, a data folder
/// nothing can be written to), so the player learns it before playing, not only from the log.
/// </summary>
public sealed class StorageNotice : Behaviour
{
    public UiText? Line;
    string? _shown;

    public static void Add(SceneObject canvas)
    {
        var line = FlowUi.Label(canvas, "StorageNotice", new UiPlace(UiAnchor.BottomLeft, 60, -100, 620, 36), "", 22,
            new Platform.Mathematics.Color(1f, 0.78f, 0.35f, 1f), centred: false);
        line.Owner.SetActive(false);
        canvas.AddComponent<StorageNotice>().Line = line;
    }

    protected override void OnFrame()
    {
        var problem = Engine.StorageProblem;
        if (problem == _shown || Line == null) return;
        _shown = problem;
        Line.Text = problem ?? "";
        Line.Owner.SetActive(problem != null);
    }
}
