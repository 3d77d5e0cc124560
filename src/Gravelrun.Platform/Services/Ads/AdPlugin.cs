using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Services.Ads;

/// <summary>
/// The simulated mobile ad plug-in: banners drawn where asked, interstitials and rewarded videos that load after
/// a short real-time delay and cover the screen until closed, native banners, targeting, and events (a name and
/// a message) delivered at the start of the next frame to the handler registered for each kind of ad. Nothing
/// goes over the network. One shared instance per running game: <see cref="Instance"/>.
/// </summary>
public sealed class AdPlugin : EngineSystem
{
    enum LoadState { None, Loading, Ready }

    struct FullScreenSlot
    {
        public LoadState State;
        public double ReadyAt;
        public string UnitId;
    }

    struct PendingEvent
    {
        public AdKind Kind;
        public string Name, Message;
    }

    readonly List<AdBanner> _banners = new();
    readonly List<PendingEvent> _pending = new();
    readonly List<PendingEvent> _delivering = new();
    readonly List<string> _keywords = new();
    FullScreenSlot _interstitial, _rewarded, _network;
    AdKind? _showing;
    double _shownAt;
    AdOverlay? _overlay;

    /// <summary>The running game's plug-in.</summary>
    public static AdPlugin Instance => Engine.Current.System<AdPlugin>();

    /// <summary>Real seconds a full-screen ad takes to load.</summary>
    public float LoadDelaySeconds { get; set; } = 1f;
    /// <summary>Real seconds a rewarded video must be watched before closing it earns the reward.</summary>
    public float RewardSeconds { get; set; } = 5f;

    /// <summary>The handlers, one per kind of ad; registering again replaces the previous handler.</summary>
    public AdEventHandler? BannerEventHandler { get; set; }
    public AdEventHandler? InterstitialEventHandler { get; set; }
    public AdEventHandler? RewardedVideoEventHandler { get; set; }
    public AdEventHandler? NativeBannerEventHandler { get; set; }

    public bool IsInitialised { get; private set; }
    public string BannerUnitId { get; private set; } = "";
    public string InterstitialUnitId { get; private set; } = "";
    public AdGender Gender { get; private set; }
    public IReadOnlyList<string> Keywords => _keywords;

    /// <summary>How many interstitial loads have been asked for (a request while one loads or waits still counts).</summary>
    public int InterstitialLoadRequests { get; private set; }

    public IReadOnlyList<AdBanner> Banners => _banners;
    /// <summary>The full-screen ad covering the screen, if any.</summary>
    public AdKind? ShowingFullScreen => _showing;
    public bool IsFullScreenShowing => _showing != null;

    /// <summary>Where the full-screen ad's Close button is on the current screen (GUI pixels).</summary>
    public Rect CloseButtonRect => AdOverlay.CloseButton(Engine.Input.ScreenWidth, Engine.Input.ScreenHeight);

    public override int Order => SystemOrder.Ads;

    protected internal override void Started()
    {
        _overlay = new AdOverlay(this);
        Engine.System<GuiSystem>().AddOverlay(_overlay);
    }

    // ------------------------------------------------------------ set-up

    /// <summary>Starts the plug-in with the banner and interstitial ad units; calling it again re-initialises.</summary>
    public void Init(string bannerUnitId, string interstitialUnitId)
    {
        BannerUnitId = bannerUnitId ?? "";
        InterstitialUnitId = interstitialUnitId ?? "";
        IsInitialised = true;
    }

    public void SetGender(AdGender gender) => Gender = gender;

    public void AddKeyword(string keyword)
    {
        if (!string.IsNullOrWhiteSpace(keyword) && !_keywords.Contains(keyword)) _keywords.Add(keyword);
    }

    // ------------------------------------------------------------ banners

    /// <summary>Shows a banner placed relative to the screen; a banner of the same name is replaced.</summary>
    public void ShowBannerRelative(AdSize size, AdPosition position, int marginY, string instanceName) =>
        AddBanner(new AdBanner { Name = instanceName, Kind = AdKind.Banner, Size = size, Position = position, MarginY = marginY, UnitId = BannerUnitId });

    /// <summary>Shows a banner with its top-left corner at a screen point.</summary>
    public void ShowBannerAbsolute(AdSize size, int x, int y, string instanceName) =>
        AddBanner(new AdBanner { Name = instanceName, Kind = AdKind.Banner, Size = size, X = x, Y = y, UnitId = BannerUnitId });

    public void ShowNativeBannerRelative(int width, int height, AdPosition position, int marginY, string unitId, string instanceName) =>
        AddBanner(new AdBanner { Name = instanceName, Kind = AdKind.NativeBanner, Width = width, Height = height, Position = position, MarginY = marginY, UnitId = unitId ?? "" });

    public void ShowNativeBannerAbsolute(int width, int height, int x, int y, string unitId, string instanceName) =>
        AddBanner(new AdBanner { Name = instanceName, Kind = AdKind.NativeBanner, Width = width, Height = height, X = x, Y = y, UnitId = unitId ?? "" });

    /// <summary>Hides a banner but keeps it for <see cref="ShowBanner"/>.</summary>
    public void HideBanner(string instanceName) { if (Find(instanceName, AdKind.Banner) is { } b) b.Hidden = true; }

    public void ShowBanner(string instanceName) { if (Find(instanceName, AdKind.Banner) is { } b) b.Hidden = false; }

    /// <summary>Destroys the banner of that name (nothing happens when there is none).</summary>
    public void RemoveBanner(string instanceName) => Remove(instanceName, AdKind.Banner);

    public void RemoveNativeBanner(string instanceName) => Remove(instanceName, AdKind.NativeBanner);

    public AdBanner? FindBanner(string instanceName) => Find(instanceName, AdKind.Banner);
    public AdBanner? FindNativeBanner(string instanceName) => Find(instanceName, AdKind.NativeBanner);

    /// <summary>Screen rectangles of the banners on screen now.</summary>
    public IEnumerable<(AdBanner Banner, Rect Rect)> VisibleBanners()
    {
        var input = Engine.Input;
        foreach (var b in _banners)
            if (!b.Hidden) yield return (b, b.ScreenRect(input.ScreenWidth, input.ScreenHeight));
    }

    AdBanner? Find(string name, AdKind kind)
    {
        foreach (var b in _banners) if (b.Kind == kind && b.Name == name) return b;
        return null;
    }

    void AddBanner(AdBanner banner)
    {
        if (!IsInitialised) { Raise(banner.Kind, AdEvents.FailedToLoad, "the ad plug-in is not initialised"); return; }
        if (string.IsNullOrWhiteSpace(banner.UnitId)) { Raise(banner.Kind, AdEvents.FailedToLoad, "no ad unit identifier"); return; }
        if (banner.Kind == AdKind.NativeBanner && (banner.Width <= 0 || banner.Height <= 0))
        {
            Raise(banner.Kind, AdEvents.FailedToLoad, $"invalid native banner size {banner.Width}x{banner.Height}");
            return;
        }
        Remove(banner.Name, banner.Kind, quiet: true);
        _banners.Add(banner);
        Raise(banner.Kind, AdEvents.Loaded, banner.Name);
    }

    void Remove(string name, AdKind kind, bool quiet = false)
    {
        for (int i = _banners.Count - 1; i >= 0; i--)
        {
            if (_banners[i].Kind != kind || _banners[i].Name != name) continue;
            _banners.RemoveAt(i);
            if (!quiet) Raise(kind, AdEvents.Removed, name);
        }
    }

    /// <summary>A click on a banner: reported to its handler (a real ad would open the advertiser's page).</summary>
    internal void BannerClicked(AdBanner b) => Raise(b.Kind, AdEvents.Clicked, b.Name);

    // ------------------------------------------------------------ interstitials and rewarded videos

    /// <summary>Asks for an interstitial; it is ready <see cref="LoadDelaySeconds"/> later.</summary>
    public void LoadInterstitial()
    {
        InterstitialLoadRequests++;
        StartLoad(ref _interstitial, AdKind.Interstitial, InterstitialUnitId);
    }

    public bool IsInterstitialReady() => _interstitial.State == LoadState.Ready;

    /// <summary>Shows a loaded interstitial over everything until it is closed; false when none is ready.</summary>
    public bool ShowInterstitial() => Show(ref _interstitial, AdKind.Interstitial);

    public void LoadRewardedVideo(string unitId) => StartLoad(ref _rewarded, AdKind.RewardedVideo, unitId);

    public bool IsRewardedVideoReady() => _rewarded.State == LoadState.Ready;

    public bool ShowRewardedVideo() => Show(ref _rewarded, AdKind.RewardedVideo);

    /// <summary>Closes the full-screen ad (its Close button and Escape do this).</summary>
    public void CloseFullScreenAd()
    {
        if (_showing is not { } kind) return;
        _showing = null;
        if (kind == AdKind.RewardedVideo && RealNow - _shownAt >= RewardSeconds) Raise(kind, AdEvents.Rewarded, "coins 1");
        if (kind != AdKind.NetworkFullScreen) Raise(kind, AdEvents.Closed, kind == AdKind.Interstitial ? InterstitialUnitId : _rewarded.UnitId);
    }

    /// <summary>Seconds until a rewarded video pays out if closed (0 once earned).</summary>
    public float RewardSecondsLeft => _showing == AdKind.RewardedVideo ? (float)Math.Max(0, RewardSeconds - (RealNow - _shownAt)) : 0f;

    // ------------------------------------------------------------ the second network's full-screen ad

    internal void LoadNetworkAd() => StartLoad(ref _network, AdKind.NetworkFullScreen, "network", needsInit: false);
    internal bool IsNetworkAdReady => _network.State == LoadState.Ready;
    internal bool ShowNetworkAd() => Show(ref _network, AdKind.NetworkFullScreen);

    // ------------------------------------------------------------ common

    double RealNow => Engine.Time.RealTime;

    void StartLoad(ref FullScreenSlot slot, AdKind kind, string unitId, bool needsInit = true)
    {
        if (needsInit && !IsInitialised) { Raise(kind, AdEvents.FailedToLoad, "the ad plug-in is not initialised"); return; }
        if (string.IsNullOrWhiteSpace(unitId)) { Raise(kind, AdEvents.FailedToLoad, "no ad unit identifier"); return; }
        if (slot.State != LoadState.None) return; // already loading or waiting to be shown
        slot.State = LoadState.Loading;
        slot.ReadyAt = RealNow + LoadDelaySeconds;
        slot.UnitId = unitId;
    }

    bool Show(ref FullScreenSlot slot, AdKind kind)
    {
        if (slot.State != LoadState.Ready || _showing != null) return false;
        slot.State = LoadState.None;
        _showing = kind;
        _shownAt = RealNow;
        if (kind != AdKind.NetworkFullScreen) Raise(kind, AdEvents.Opened, slot.UnitId);
        return true;
    }

    void Raise(AdKind kind, string name, string message) => _pending.Add(new PendingEvent { Kind = kind, Name = name, Message = message });

    protected internal override void FrameBegin()
    {
        double now = RealNow;
        Tick(ref _interstitial, AdKind.Interstitial, now);
        Tick(ref _rewarded, AdKind.RewardedVideo, now);
        Tick(ref _network, AdKind.NetworkFullScreen, now);
        if (_showing != null && Engine.Input.WentDown(Key.Escape)) CloseFullScreenAd();
        Deliver();
    }

    void Tick(ref FullScreenSlot slot, AdKind kind, double now)
    {
        if (slot.State != LoadState.Loading || now < slot.ReadyAt) return;
        slot.State = LoadState.Ready;
        if (kind != AdKind.NetworkFullScreen) Raise(kind, AdEvents.Loaded, slot.UnitId);
    }

    /// <summary>Hands queued events to the handlers; events raised by a handler wait for the next frame.</summary>
    void Deliver()
    {
        if (_pending.Count == 0) return;
        _delivering.AddRange(_pending);
        _pending.Clear();
        foreach (var e in _delivering)
        {
            var handler = e.Kind switch
            {
                AdKind.Banner => BannerEventHandler,
                AdKind.NativeBanner => NativeBannerEventHandler,
                AdKind.Interstitial => InterstitialEventHandler,
                AdKind.RewardedVideo => RewardedVideoEventHandler,
                _ => null,
            };
            if (handler == null) continue;
            try { handler(e.Name, e.Message); }
            catch (Exception ex) { Engine.ReportException(this, ex); }
        }
        _delivering.Clear();
    }

    internal static (float Width, float Height) PixelSize(AdSize size, int screenWidth, int screenHeight) => size switch
    {
        AdSize.LargeBanner => (320, 100),
        AdSize.MediumRectangle => (300, 250),
        AdSize.Leaderboard => (728, 90),
        AdSize.SmartBanner => (screenWidth, screenHeight <= 400 ? 32 : screenHeight <= 720 ? 50 : 90),
        _ => (320, 50),
    };
}
