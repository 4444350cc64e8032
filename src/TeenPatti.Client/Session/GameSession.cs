using Microsoft.Extensions.Logging;
using TeenPatti.Client.Ads;
using TeenPatti.Client.Leaderboard;
using TeenPatti.Client.Links;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Share;
using TeenPatti.Client.SignIn;
using TeenPatti.Client.Video;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;
using TeenPatti.Leaderboard;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.InProcess;
using TeenPatti.Rooms.SignalR;
using TeenPatti.Rooms.Video;

namespace TeenPatti.Client.Session;

/// <summary>
/// The composition root of one game client, from launch to quit: it builds the room service (inside the game, or a
/// room server), the screens and the controller of each screen as it loads (through <see cref="GameScreens"/>), the
/// table on the table screen, the leaderboard, sign-in, share, coins, house ads and the links. A host (the window,
/// a test) gives it a context and options, feeds <see cref="Input"/>, runs the context's game loop and draws
/// <see cref="Screens"/>' current screen.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly GameContext _context;
    private InProcessRoomHost? _host;
    private bool _offline;
    private readonly HttpClient? _http;
    private HttpClient? _signInHttp;
    private readonly GuestKeyFile _guestKey;
    // The identity the current or last room connection was made as.
    private volatile string? _connectedAs;
    private readonly SqliteLeaderboardStore? _localBoard;
    private readonly LinkListener? _links;
    private readonly GameSessionOptions _options;
    private AtlasLibrary? _atlases;
    private SessionTable? _table;

    private GameSession(GameContext context, GameSessionOptions options)
    {
        _context = context;
        _options = options;
        _guestKey = new GuestKeyFile(options.DataFolder);
        var loggers = context.LoggerFactory;
        var post = context.Loop.Post;
        Screens = new ScreenManager(new LayoutLoader(), options.ScreenFiles ?? GameScreenFiles.DefaultFiles(GameScreenFiles.DefaultScreensDirectory));
        Input = new InputRouter(Screens, options.Clipboard);

        ILeaderboardService leaderboard;
        Func<string> playerName = () => context.Profiles.Create(context.Preferences, loggers.CreateLogger<PlayerSave>()).GetCurrentNamey();
        if (options.Server is { } server)
        {
            var transportOptions = new SignalRTransportOptions
            {
                ServerNotices = new Dictionary<string, Action<string>> { [LeaderboardTokenSlot.ClientMethod] = LeaderboardToken.Set },
                Headers = IdentityHeaders,
            };
            var nodes = new NodeRotation(server, options.Servers);
            FollowingTransport? current = null;
            var serverLink = options.ServerLink ?? (Func<IRoomTransport>)(() =>
            {
                var link = current = new FollowingTransport(nodes.Current, node => new SignalRRoomTransport(node, transportOptions, loggers));
                link.Closed += cause =>
                {
                    if (cause != TeenPatti.Rooms.Protocol.DisconnectCause.ClientRequest)
                        nodes.Lost();
                };
                return link;
            });
            Rooms = new RoomClient(() => _offline ? OfflineHost().CreateTransport() : serverLink(), context.TimeProvider,
                RoomLinkSettings(context), loggers.CreateLogger<RoomClient>());
            // On a cluster the leaderboard is asked on the node of the room connection, whose token it checks.
            _http = options.Servers.Count > 1
                ? new HttpClient(new CurrentNodeHandler(() => current?.Address) { InnerHandler = new SocketsHttpHandler() })
                : new HttpClient();
            _http.BaseAddress = server;
            _http.Timeout = TimeSpan.FromSeconds(15);
            leaderboard = new HttpLeaderboardService(_http, LeaderboardToken, () => _connectedAs ?? playerName(), post, loggers.CreateLogger<HttpLeaderboardService>(),
                context.TimeProvider);
        }
        else
        {
            _offline = true;
            Rooms = new RoomClient(() => OfflineHost().CreateTransport(), context.TimeProvider, RoomLinkSettings(context), loggers.CreateLogger<RoomClient>());
            _localBoard = new SqliteLeaderboardStore(Path.Combine(options.DataFolder, "leaderboard.db"));
            leaderboard = new LocalLeaderboardService(_localBoard, playerName, context.TimeProvider, post, loggers.CreateLogger<LocalLeaderboardService>());
        }

        Services = new LobbyServices(context, Rooms, Screens, options.SignIn ?? SignInFor(options, post), leaderboard,
            new ClipboardShare(options.Clipboard, loggers.CreateLogger<ClipboardShare>()), options.Lobby,
            Input.WasKeyPressedForGame, options.Quit)
        {
            FocusInput = Input.Focus,
        };
        if (!_offline)
            Services.PlayOffline = PlayOffline;
        SeatPictures = new SeatPictures(Services.SignIn);
        if (!_offline)
            Services.IdentityChanged = () => _connectedAs is not null && _connectedAs != IdentityKey();
        Game = new GameScreens(Services);
        Game.TableScreenLoaded += OnTableScreenLoaded;
        Ads = HouseAds.FromAssets(context, options.Ads, () => Screens.Current?.Root);
        Coins = new CoinScreens(context, Screens, Ads, () => Services.RunState.Avatar);
        Services.RefreshBalance = () => Coins.Menu?.RefreshMoneyUI();
        if (options.LinkPort is { } port)
            _links = LinkListener.TryStart(port, Game.OpenLink, post, loggers.CreateLogger<LinkListener>());
        context.Loop.Updates.Add(this, Rooms.Service);
    }

    /// <summary>True when the session plays on the room service inside the game.</summary>
    public bool IsOffline => _offline;

    public static GameSession Create(GameContext context, GameSessionOptions options) => new(context, options);

    /// <summary>Hands a link to the game already running here; true when one took it and this launch may end.</summary>
    public static Task<bool> TryForwardToRunningGameAsync(string link, int port = LinkListener.DefaultPort) =>
        LinkSender.TrySendAsync(port, link, TimeSpan.FromSeconds(2));

    public ScreenManager Screens { get; }

    public InputRouter Input { get; }

    public RoomClient Rooms { get; }

    public LobbyServices Services { get; }

    public GameScreens Game { get; }

    /// <summary>The game's own ad network, over whichever screen is up.</summary>
    public HouseAds Ads { get; }

    /// <summary>The main menu's coins and the coin shop; the table's controller attaches its table screen.</summary>
    public CoinScreens Coins { get; }

    /// <summary>The seats' pictures of signed-in players, fetched once each for the run.</summary>
    public SeatPictures SeatPictures { get; }

    /// <summary>The token the room server gave this connection for posting scores.</summary>
    public LeaderboardTokenSlot LeaderboardToken { get; } = new();

    /// <summary>The table being played, while the table screen is up (none when <see cref="GameSessionOptions.OpenTables"/> is off).</summary>
    public SessionTable? Table => _table is { IsClosed: false } ? _table : null;

    /// <summary>The table screen is loaded and the client is in its room; <see cref="Table"/> is open by now.</summary>
    public event Action<Screen>? TableScreenLoaded;

    /// <summary>Opens the launch screen and takes the start-up link.</summary>
    public void Start()
    {
        if (!string.IsNullOrEmpty(_options.Link))
            Game.OpenLink(_options.Link);
        Game.Start();
    }

    /// <summary>The window gained (true) or lost (false) the focus; losing it counts as the app's pause.</summary>
    public void OnFocusChanged(bool focused) => Game.OnApplicationPause(!focused);

    // The room server is out of reach and the player would rather play: later connections go to the service
    // inside the game (the leaderboard stays the server's).
    private void PlayOffline()
    {
        _offline = true;
        Services.PlayOffline = null;
    }

    /// <summary>The video-call engine's application id.</summary>
    public string VideoAppId => _options.Video?.AppId ?? "";

    /// <summary>Makes the table's video-call engine, on the room service played on now; null without video settings.</summary>
    public Func<IVideoCallEngine>? VideoEngineFactory()
    {
        if (_options.Video is not { } video)
            return null;
        return () =>
        {
            IVideoChannels channels = _offline || _options.Server is null
                ? OfflineHost().Video
                : new WebSocketVideoChannels(_options.Server, _context.LoggerFactory.CreateLogger<WebSocketVideoLink>());
            string name = Rooms.Nickname;
            return new RelayVideoEngine(Rooms, channels, video.Camera(name), video.Decoder, _context.TimeProvider,
                _context.LoggerFactory.CreateLogger<RelayVideoEngine>(), _context.Random);
        };
    }

    // Who the room server is told the player is, as each connection is made: the account while its access token
    // is good, the guest key always (the server falls back to it).
    private IReadOnlyDictionary<string, string> IdentityHeaders()
    {
        var headers = new Dictionary<string, string> { [PlayerKeys.GuestHeader] = _guestKey.Key() };
        if ((Services?.SignIn as OpenIdSignIn)?.CurrentAccessToken is { } token)
            headers["Authorization"] = "Bearer " + token;
        _connectedAs = IdentityKey();
        return headers;
    }

    private string IdentityKey() => (Services?.SignIn as OpenIdSignIn) is { CurrentAccessToken: not null, UserId: { Length: > 0 } sub }
        ? PlayerKeys.ForAccount(sub)
        : PlayerKeys.ForGuest(_guestKey.Key());

    private ISignInService SignInFor(GameSessionOptions options, Action<Action> post)
    {
        if (options.OpenId is not { } openId)
            return new NotConfiguredSignIn(post);
        _signInHttp = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        return new OpenIdSignIn(openId, _signInHttp, new RefreshTokenFile(options.DataFolder), post, options.OpenBrowser ?? SystemBrowser.Open,
            options.Pictures ?? new EncodedPicture.Decoder(), _context.TimeProvider, _context.LoggerFactory.CreateLogger<OpenIdSignIn>());
    }

    // Attempts to get back into a room are spread with the game's own random source, so a seeded run repeats.
    private static RoomClientSettings RoomLinkSettings(GameContext context) => new() { Jitter = () => context.Random.Value };

    private InProcessRoomHost OfflineHost() =>
        _host ??= new InProcessRoomHost(_context.TimeProvider, logger: _context.LoggerFactory.CreateLogger<InProcessRoomHost>());

    private void OnTableScreenLoaded(Screen screen)
    {
        if (_options.OpenTables)
        {
            _table?.Dispose();
            _table = new SessionTable(this, screen, _atlases ??= _options.Atlases?.Invoke());
        }
        TableScreenLoaded?.Invoke(screen);
    }

    public void Dispose()
    {
        _table?.Dispose();
        _table = null;
        _context.Loop.Release(this);
        _links?.Dispose();
        Coins.Dispose();
        Ads.Dispose();
        Game.Dispose();
        Rooms.Dispose();
        _host?.Dispose();
        _http?.Dispose();
        (Services.SignIn as IDisposable)?.Dispose();
        _signInHttp?.Dispose();
        _localBoard?.Dispose();
    }
}
