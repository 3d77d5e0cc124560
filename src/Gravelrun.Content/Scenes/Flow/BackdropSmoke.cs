/*
 * Takes one picture at frame 60 of the menu, showroom and level select screens and checks each in
 * two stages. Check first makes sure the main camera's backdrop is set up and its quad is in view,
 * then counts the hills' colours in the saved picture, since a quad in view can still be hidden by
 * the country.
 */
using Gravelrun.Game.Scenery;
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>The menu screens' cameras, each checked for the hill panorama showing behind the country.</summary>
public static class BackdropSmoke
{
    public static void Plan()
    {
        foreach (var (scene, index) in new[] { (FlowScenes.MenuName, FlowScenes.MenuIndex), (FlowScenes.ShowroomName, FlowScenes.ShowroomIndex), (FlowScenes.LevelSelectName, FlowScenes.LevelSelectIndex) })
            SmokePlan.At(scene, 60, null, $"{index}-{scene}-backdrop.png", (e, path) => Check(path));
    }

    static string? Check(string path)
    {
        var cam = Camera.Main;
        var back = cam?.GetComponent<Backdrop>();
        if (cam == null || back?.backdrop == null) return "the main camera should carry a backdrop";
        var quad = back.backdrop.GetComponent<MeshRenderer>();
        if (quad == null || !quad.IsVisibleFrom(cam)) return "the backdrop's quad should be in the camera's view";
        if (back.image == null) return "the backdrop should have a picture";
        int seen = 0;
        // The shades follow the current fog colour; a pixel within tolerance of two shades counts
        // twice.
        foreach (var shade in Scenery.PanoramaArt.RangeShades(RenderSettings.FogColor)) seen += RaylibBackend.CountPixels(path, shade, 0.035f);
        Log.Info($"Smoke: {seen} pixels of the far hills show");
        return seen < 400 ? $"the far hills should show behind the country: only {seen} pixels of their colours" : null;
    }
}
