/*
 * Turns AdPlugin's current state into immediate-mode drawing and feeds clicks back to it. AdPlugin
 * creates the overlay and registers it with GuiSystem when it starts. The overlay holds only
 * styles: banners and the showing ad are read from the plug-in on each pass, so a change there
 * appears on the next one. Covers answers hit tests from the same rectangles that are drawn, so
 * the two must stay in step.
 */
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Services.Ads;

/// <summary>
/// Draws the plug-in's banners and full-screen ads above the game's GUI and takes the clicks that land on
/// them: a full-screen ad swallows every pointer event until its Close button is clicked.
/// </summary>
sealed class AdOverlay : IGuiOverlay
{
    readonly AdPlugin _ads;
    readonly GuiStyle _bannerStyle, _nativeStyle, _title, _body, _tag, _close, _cta;
    /// <summary>
    /// Alpha 0.9 leaves a tenth of the game's picture showing through.
    /// </summary>
    static readonly Color Cover = new(0.02f, 0.03f, 0.05f, 0.9f);
    static readonly Color Panel = new(0.93f, 0.55f, 0.16f, 1f);
    static readonly Color BannerFill = new(0.12f, 0.2f, 0.36f, 0.97f);
    static readonly Color NativeFill = new(0.18f, 0.32f, 0.2f, 0.97f);

    /// <summary>
    /// Builds the styles once, so drawing passes reuse them instead of creating new ones.
    /// </summary>
    public AdOverlay(AdPlugin ads)
    {
        _ads = ads;
        _bannerStyle = new GuiStyle("ad banner") { Alignment = TextAlignment.MiddleCenter, CornerRadius = 0f, FontSize = 16, Border = new Color(1, 1, 1, 0.35f) };
        // One fill for all three states keeps a banner from changing colour under the pointer.
        _bannerStyle.Normal.Fill = _bannerStyle.Hover.Fill = _bannerStyle.Active.Fill = BannerFill;
        _nativeStyle = new GuiStyle(_bannerStyle) { Name = "ad native", Alignment = TextAlignment.UpperLeft, Padding = new(12, 12, 24, 10), WordWrap = true };
        _nativeStyle.Normal.Fill = _nativeStyle.Hover.Fill = _nativeStyle.Active.Fill = NativeFill;
        _title = new GuiStyle("ad title") { Alignment = TextAlignment.MiddleCenter, FontSize = 44 };
        _title.Normal.TextColor = new Color(0.1f, 0.07f, 0.03f);
        _body = new GuiStyle("ad body") { Alignment = TextAlignment.MiddleCenter, FontSize = 22, WordWrap = true };
        _body.Normal.TextColor = new Color(0.15f, 0.1f, 0.05f);
        _tag = new GuiStyle("ad tag") { Alignment = TextAlignment.MiddleCenter, FontSize = 12, CornerRadius = 2f };
        _tag.Normal.Fill = new Color(1f, 0.8f, 0.1f, 1f);
        _tag.Normal.TextColor = Color.Black;
        _close = new GuiStyle("ad close") { Alignment = TextAlignment.MiddleCenter, FontSize = 20, CornerRadius = 6f, Border = new Color(1, 1, 1, 0.5f) };
        _close.Normal.Fill = new Color(0.1f, 0.1f, 0.12f, 0.95f);
        _close.Hover.Fill = new Color(0.25f, 0.25f, 0.3f, 1f);
        _close.Active.Fill = new Color(0.05f, 0.05f, 0.06f, 1f);
        _cta = new GuiStyle(_close) { Name = "ad call to action", FontSize = 14 };
        _cta.Normal.Fill = _cta.Hover.Fill = new Color(0.2f, 0.6f, 0.3f, 1f);
    }

    /// <summary>The full-screen ad's Close button on a screen of the given size.</summary>
    public static Rect CloseButton(int screenWidth, int screenHeight) => new(screenWidth - 180, 20, 160, 48);

    /// <summary>
    /// Draws banners in list order, then the full-screen ad, so later items lie on top.
    /// BannerClicked only queues an event, so the list does not change during the loop.
    /// </summary>
    public void OnOverlayGui()
    {
        var input = _ads.Engine.Input;
        int w = input.ScreenWidth, h = input.ScreenHeight;
        var banners = _ads.Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            if (b.Hidden) continue;
            // Worked out on each pass from the current screen size, so a relative banner follows a
            // resize.
            var r = b.ScreenRect(w, h);
            if (b.Kind == AdKind.NativeBanner) DrawNative(b, r);
            else if (ImmediateGui.Button(r, "Gravel Tyres - grip for every trail", _bannerStyle)) _ads.BannerClicked(b);
            // Drawn after the banner, or the banner's fill would hide it.
            ImmediateGui.Label(new Rect(r.X + 4, r.Y + 4, 26, 16), "Ad", _tag);
        }
        if (_ads.ShowingFullScreen is { } kind) FullScreen(kind, w, h);
    }

    /// <summary>A full-screen ad covers everything; otherwise only the visible banners do.</summary>
    public bool Covers(System.Numerics.Vector2 point)
    {
        // The whole screen counts, including the margin around the panel.
        if (_ads.ShowingFullScreen != null) return true;
        var input = _ads.Engine.Input;
        var banners = _ads.Banners;
        // Hidden banners stay in the list but must not block the game beneath them.
        for (int i = 0; i < banners.Count; i++)
            if (!banners[i].Hidden && banners[i].ScreenRect(input.ScreenWidth, input.ScreenHeight).Contains(point)) return true;
        return false;
    }

    void DrawNative(AdBanner b, Rect r)
    {
        if (ImmediateGui.Button(r, "Trail Maps Pro\nEvery gravel road, offline.", _nativeStyle)) _ads.BannerClicked(b);
        // The label is 80x28, inset 12 from the right edge and 10 from the bottom. At the smallest
        // allowed size, 140x60, it spans x 48 to 128 and y 22 to 50. The button drawn above it
        // handles the click.
        if (r.Width >= 140 && r.Height >= 60)
            ImmediateGui.Label(new Rect(r.XMax - 92, r.YMax - 38, 80, 28), "Install", _cta);
    }

    void FullScreen(AdKind kind, int w, int h)
    {
        var screen = new Rect(0, 0, w, h);
        ImmediateGui.FillRect(screen, Cover);
        // The fractions centre the panel: 0.12 + 0.76 + 0.12 = 1 across and 0.14 + 0.72 + 0.14 = 1
        // down. A 1000x500 screen gives a 760x360 panel at (120, 70).
        var panel = new Rect(w * 0.12f, h * 0.14f, w * 0.76f, h * 0.72f);
        ImmediateGui.FillRect(panel, Panel);
        string title = kind switch
        {
            AdKind.RewardedVideo => "Watch and earn",
            AdKind.NetworkFullScreen => "Sponsored",
            _ => "Advertisement",
        };
        ImmediateGui.Label(new Rect(panel.X, panel.Y + panel.Height * 0.12f, panel.Width, 60), title, _title);
        // Rounding up keeps "0 s" from showing before the reward is earned: with 5 s required and
        // 1.5 s watched, 3.5 s remain and the text says 4.
        string body = kind == AdKind.RewardedVideo
            ? (_ads.RewardSecondsLeft > 0 ? $"Reward in {MathF.Ceiling(_ads.RewardSecondsLeft):0} s" : "Reward earned - close to collect")
            : "Mudline Winches\nPull yourself out of anything.";
        ImmediateGui.Label(new Rect(panel.X + 40, panel.Y + panel.Height * 0.35f, panel.Width - 80, panel.Height * 0.4f), body, _body);

        // The key is named: a keyboard player has no other way to know it.
        if (ImmediateGui.Button(CloseButton(w, h), "Close (Esc)", _close))
        {
            // Clears the showing ad at once, but its events wait in the queue until the plug-in's
            // FrameBegin delivers them.
            _ads.CloseFullScreenAd();
            return;
        }
        // Nothing under the ad may react while it covers the screen.
        var e = ImmediateGui.CurrentEvent;
        // Must follow the Close button, which needs to see the mouse event before it is used up.
        if (e.IsMouse) e.Use();
    }
}
