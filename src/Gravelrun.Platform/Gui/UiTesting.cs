using System.Numerics;
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Gui;

/// <summary>
/// Drives the UI of a headless run the way a player would: elements are found by object name or path and pressed
/// through the real pointer stream (the mouse), so whatever covers them, disables them or hides them counts.
/// </summary>
public static class UiTesting
{
    /// <summary>The active object with this name or path that carries a <typeparamref name="T"/>, searched in the whole scene.</summary>
    public static T? FindUi<T>(this HeadlessRunner runner, string nameOrPath) where T : class
    {
        runner.Engine.MakeCurrent();
        var direct = Objects.Find(nameOrPath);
        if (direct != null && direct.TryGetComponent<T>(out var t)) return t;
        // Several objects may share a name; prefer one that has the component.
        foreach (var r in runner.Engine.Scenes.Roots)
        {
            var f = Search<T>(r, nameOrPath);
            if (f != null) return f;
        }
        return null;
    }

    static T? Search<T>(SceneObject o, string name) where T : class
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name && o.TryGetComponent<T>(out var t)) return t;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var f = Search<T>(o.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }

    static RectPlacement Placement(HeadlessRunner runner, string nameOrPath) =>
        runner.FindUi<RectPlacement>(nameOrPath) ?? throw new InvalidOperationException($"No active UI element '{nameOrPath}' in the scene.");

    /// <summary>Centre of an element in touch coordinates (bottom-left origin), e.g. for a <c>VirtualHold</c> target.</summary>
    public static Vector2 UiCenter(this HeadlessRunner runner, string nameOrPath) => Placement(runner, nameOrPath).ScreenCenter;

    /// <summary>Centre of an element in window pixels with a top-left origin (mouse coordinates).</summary>
    public static Vector2 UiCenterTopLeft(this HeadlessRunner runner, string nameOrPath) => Placement(runner, nameOrPath).ScreenCenterTopLeft;

    /// <summary>Text of the <see cref="UiText"/> on the object or, failing that, the first one below it.</summary>
    public static string UiText(this HeadlessRunner runner, string nameOrPath)
    {
        runner.Engine.MakeCurrent();
        var own = runner.FindUi<UiText>(nameOrPath);
        if (own != null) return own.Text;
        var o = Objects.Find(nameOrPath) ?? throw new InvalidOperationException($"No active object '{nameOrPath}' in the scene.");
        return o.GetComponentInChildren<UiText>()?.Text ?? throw new InvalidOperationException($"'{nameOrPath}' has no text label.");
    }

    /// <summary>
    /// Clicks the centre of the button's element with the mouse (press for one frame, release, one more frame).
    /// Returns whether that button's click listeners ran.
    /// </summary>
    public static bool ClickUi(this HeadlessRunner runner, string nameOrPath)
    {
        var button = runner.FindUi<UiButton>(nameOrPath);
        var at = button != null ? button.Owner.GetComponent<RectPlacement>()?.ScreenCenterTopLeft : null;
        at ??= Placement(runner, nameOrPath).ScreenCenterTopLeft;
        int clicks = 0;
        void Count() => clicks++;
        button?.OnClick.AddListener(Count);
        try { runner.Click(at.Value.X, at.Value.Y); }
        finally { button?.OnClick.RemoveListener(Count); }
        return clicks > 0;
    }

    /// <summary>Puts the mouse button down on an element and runs a frame (release with <see cref="ReleaseUi"/>).</summary>
    public static void PressUi(this HeadlessRunner runner, string nameOrPath)
    {
        var at = runner.UiCenterTopLeft(nameOrPath);
        runner.MoveMouse(at.X, at.Y);
        runner.MouseButton(0, true);
        runner.Step();
    }

    /// <summary>Lifts the mouse button and runs a frame.</summary>
    public static void ReleaseUi(this HeadlessRunner runner)
    {
        runner.MouseButton(0, false);
        runner.Step();
    }

    /// <summary>The headless painter of the run, to look at what the last frame drew.</summary>
    public static NullGuiPainter? GuiDrawing(this HeadlessRunner runner) => GuiSystem.Of(runner.Engine).Painter as NullGuiPainter;
}
