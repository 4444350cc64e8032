using Microsoft.Extensions.Logging;
using TeenPatti.Framework.Threading;
using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Ads;

/// <summary>
/// The game's own ad network: ads are templates of a layout file, drawn full screen over the current screen.
/// Fetching an ad takes <see cref="HouseAdsOptions.CacheSeconds"/> of game time and succeeds while the options say
/// that kind is to be had. A rewarded video plays for <see cref="HouseAdsOptions.RewardedVideoSeconds"/>; an ad
/// that leaves the screen before the player closes it (the screen is replaced, the provider is disposed) counts
/// as closed, and a video that had not played out is then not watched. Game thread only.
/// </summary>
public sealed class HouseAds : IAdNetwork, IDisposable
{
    public const string LayoutFileName = "ads.json";
    public const string RewardedVideoTemplate = "RewardedVideo";
    public const string InterstitialTemplate = "Interstitial";

    private readonly GameContext _context;
    private readonly ILogger _log;
    private readonly HouseAdsOptions _options;
    private readonly LoadedLayout _layout;
    private readonly Func<Element?> _host;
    private readonly HashSet<(AdKind Kind, string Location)> _cached = new();
    private readonly HashSet<(AdKind Kind, string Location)> _fetching = new();
    private UpdateRegistration? _update;
    private Element? _shownOn;
    private bool _disposed;

    /// <param name="context">The client's clock, scheduler and frame updates.</param>
    /// <param name="options">Clip length, fetch time and which kinds are to be had; read when used, so they may change.</param>
    /// <param name="layout">The layout holding the <see cref="RewardedVideoTemplate"/> and <see cref="InterstitialTemplate"/> templates.</param>
    /// <param name="host">The root of the screen showing now; ads are laid over it.</param>
    public HouseAds(GameContext context, HouseAdsOptions options, LoadedLayout layout, Func<Element?> host)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(host);
        options.Validate();
        foreach (var name in new[] { RewardedVideoTemplate, InterstitialTemplate })
        {
            if (!layout.Templates.ContainsKey(name))
                throw new ArgumentException($"{layout.Source} has no template '{name}'", nameof(layout));
        }

        _context = context;
        _log = context.LoggerFactory.CreateLogger<HouseAds>();
        _options = options;
        _layout = layout;
        _host = host;
    }

    /// <summary>The provider over the ads of assets/screens/ads.json.</summary>
    public static HouseAds FromAssets(GameContext context, HouseAdsOptions options, Func<Element?> host) =>
        new(context, options, LayoutFiles.Load(LayoutFileName), host);

    public HouseAdsOptions Options => _options;

    /// <summary>What a watched video earns the player, said on its end card (the game's reward, not the network's report).</summary>
    public int? RewardShown { get; set; }

    /// <summary>The ad on the screen, if any.</summary>
    public AdOverlay? Showing { get; private set; }

    public bool IsShowing => Showing is not null;

    public event Action<string>? DidCacheInterstitial;
    public event Action<string>? DidCloseInterstitial;
    public event Action<string>? DidCacheRewardedVideo;
    public event Action<string, int>? DidCompleteRewardedVideo;
    public event Action<string>? DidCloseRewardedVideo;

    public void CacheInterstitial(string location) => Cache(AdKind.Interstitial, location);

    public bool HasInterstitial(string location) => _cached.Contains((AdKind.Interstitial, location));

    public void ShowInterstitial(string location) => Show(AdKind.Interstitial, location);

    public void CacheRewardedVideo(string location) => Cache(AdKind.RewardedVideo, location);

    public bool HasRewardedVideo(string location) => _cached.Contains((AdKind.RewardedVideo, location));

    public void ShowRewardedVideo(string location) => Show(AdKind.RewardedVideo, location);

    /// <summary>Whether a fetch of that kind is on its way for the location.</summary>
    public bool IsFetching(AdKind kind, string location) => _fetching.Contains((kind, location));

    /// <summary>Takes the ad on the screen down (a video not yet played out goes unwatched) and stops fetching.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        Showing?.Close();
        _disposed = true;
        _context.Scheduler.CancelAll(this);
        _fetching.Clear();
        _cached.Clear();
    }

    private void Cache(AdKind kind, string location)
    {
        ArgumentNullException.ThrowIfNull(location);
        var key = (kind, location);
        if (_disposed || _cached.Contains(key) || !_fetching.Add(key))
            return;
        _context.Scheduler.Invoke(this, $"Fetch {kind} {location}", _options.CacheSeconds, () => Fetched(kind, location));
    }

    private void Fetched(AdKind kind, string location)
    {
        _fetching.Remove((kind, location));
        bool available = kind == AdKind.Interstitial ? _options.InterstitialsReady : _options.RewardedVideosReady;
        if (!available)
        {
            _log.LogWarning("No {Kind} to be had for {Location}", kind, location);
            return;
        }
        _cached.Add((kind, location));
        if (kind == AdKind.Interstitial) DidCacheInterstitial?.Invoke(location);
        else DidCacheRewardedVideo?.Invoke(location);
    }

    private void Show(AdKind kind, string location)
    {
        ArgumentNullException.ThrowIfNull(location);
        if (_disposed)
            return;
        if (Showing is not null)
        {
            _log.LogWarning("A {Kind} was asked for while another ad is up", kind);
            return;
        }
        var host = _host();
        if (host is null)
        {
            _log.LogWarning("No screen to show a {Kind} on", kind);
            return;
        }
        if (!_cached.Remove((kind, location)))
        {
            _log.LogWarning("No {Kind} is cached for {Location}", kind, location);
            return;
        }
        var template = kind == AdKind.Interstitial ? InterstitialTemplate : RewardedVideoTemplate;
        var root = Element.Instantiate(_layout.Templates[template], host);
        root.Name = template;
        root.SetAsLastSibling();
        Showing = kind == AdKind.Interstitial
            ? new InterstitialOverlay(root, location, Closed)
            : new RewardedVideoOverlay(root, location, _context.Clock.Time, _options.RewardedVideoSeconds, Watched, Closed, RewardShown);
        _shownOn = host;
        _update ??= _context.Loop.Updates.Add(this, Update);
    }

    private void Update()
    {
        if (Showing is not { } ad)
            return;
        // A screen change drops the tree the ad was laid over: the ad is gone with it.
        if (!ReferenceEquals(_host(), _shownOn) || !ReferenceEquals(ad.Root.Root, _shownOn))
        {
            ad.Close();
            return;
        }
        ad.Tick(_context.Clock.Time);
    }

    private void Watched(RewardedVideoOverlay video) =>
        DidCompleteRewardedVideo?.Invoke(video.Location, _options.ReportedReward);

    private void Closed(AdOverlay ad)
    {
        if (!ReferenceEquals(Showing, ad))
            return;
        Showing = null;
        _shownOn = null;
        _update?.Dispose();
        _update = null;
        if (ad.Kind == AdKind.Interstitial) DidCloseInterstitial?.Invoke(ad.Location);
        else DidCloseRewardedVideo?.Invoke(ad.Location);
    }
}
