/*
 * Draws an on-screen button that flips car.geri on each press and swaps the button's background
 * between the ileri and geri textures to match. OnStart prepares the style OnGui draws with; the
 * layout is in virtual units stretched to the window.
 */
using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.legacy_car;

#pragma warning disable CS8981 // the game's own lower-case name
/// <summary>The reverse button: an immediate-GUI button laid out on a 480 × 320 screen that toggles the car's reverse flag.</summary>
public class vites : Behaviour
{
    public Texture? ileri, geri;
    public jCar? car;
    public GuiStyle? vitesstyle;

    public const float VirtualWidth = 480f, VirtualHeight = 320f;
    public static readonly Rect ButtonRect = new(400, 55, 50, 100);

    /// <summary>The button's rectangle in window pixels (top-left origin) on a screen of the given size.</summary>
    public static Rect ScreenRect(int screenWidth, int screenHeight)
    {
        // Each axis scales on its own, so the button stretches with the window's shape: at 1920 ×
        // 1080 the factors are 4 and 3.375, giving (1600, 185.625, 200, 337.5).
        float sx = screenWidth / VirtualWidth, sy = screenHeight / VirtualHeight;
        return new Rect(ButtonRect.X * sx, ButtonRect.Y * sy, ButtonRect.Width * sx, ButtonRect.Height * sy);
    }

    protected override void OnStart()
    {
        vitesstyle ??= new GuiStyle("reverse button");
        if (car != null && !car.geri) vitesstyle.Normal.Background = ileri;
    }

    protected override void OnGui()
    {
        if (car == null || vitesstyle == null) return;
        // The GUI matrix is shared state, so it is kept here and put back at the end; otherwise
        // later GUI drawing would inherit this scale.
        var kept = ImmediateGui.Matrix;
        ImmediateGui.Matrix = Matrix3x2.CreateScale(GameInput.ScreenWidth / VirtualWidth, GameInput.ScreenHeight / VirtualHeight);
        if (ImmediateGui.Button(ButtonRect, "", vitesstyle))
        {
            if (!car.geri)
            {
                car.geri = true;
                vitesstyle.Normal.Background = geri;
            }
            else
            {
                car.geri = false;
                vitesstyle.Normal.Background = ileri;
            }
        }
        ImmediateGui.Matrix = kept;
    }
}
