/*
 * Wires up a game client for the lobby tests: an in-memory context, a room client from the bed's
 * harness, the screens, and a leaderboard and sign-in service under the test's control. The bed
 * calls RunFrame for each harness frame, which runs the context's loop and then forgets the
 * pressed keys. Tests start the client through Game, act with Click, Press and TypeName, and read
 * the result through the shortcuts. Shortcuts tied to one screen throw with the current index when
 * another is loaded.
 */
using Microsoft.Extensions.Logging;
using TeenPatti.Client;
using TeenPatti.Client.Launch;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Client.Share;
using TeenPatti.Client.SignIn;
using TeenPatti.Framework.Preferences;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;
using TeenPatti.Rooms.Client;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>One game client of the bed: its context, room client, screens and the lobby's services.</summary>
internal sealed class LobbyClient : IDisposable
{
    /// <summary>
    /// Keys that count as pressed in the coming frame only; RunFrame empties the set.
    /// </summary>
    private readonly HashSet<Key> _pressed = [];
    private readonly ILoggerFactory _loggers;
    private int _guid;

    public LobbyClient(LobbyBed bed, LobbyClientOptions options)
    {
        _loggers = bed.NewLoggerFactory();
        Context = GameContext.CreateInMemory(bed.Time, options.Seed, _loggers);
        Rooms = bed.Harness.AddClient();
        var files = GameScreenFiles.DefaultFiles(GameScreenFiles.DefaultScreensDirectory).ToDictionary();
        files[GameScreenFiles.TableScreen] = Path.Combine(AppContext.BaseDirectory, "Client", "Lobby", "Layouts", "table-stand-in.json");
        Screens = new ScreenManager(new LayoutLoader(), files);
        // The leaderboard and the sign-in service receive the loop's Post, so they can hand their
        // answers back on the client's own loop.
        Leaderboard = new RecordingLeaderboard(Context.Loop.Post);
        SignIn = options.SignIn?.Invoke(Context.Loop.Post) ?? new NotConfiguredSignIn(Context.Loop.Post);
        // The outside world is replaced by fields of this class: key queries read _pressed,
        // quitting raises QuitCount, and NewGuid counts up from
        // 00000001-0000-0000-0000-000000000000, so ids are the same in each run.
        Services = new LobbyServices(Context, Rooms, Screens, SignIn, Leaderboard, new ClipboardShare(Clipboard),
            options.Settings, key => _pressed.Contains(key), () => QuitCount++)
        {
            NewGuid = () => new Guid(++_guid, 0, 0, new byte[8]),
        };
        Game = new GameScreens(Services);
        // Attached before a test starts the game, so the launch screen's load is recorded too.
        Screens.ScreenLoaded += screen => LoadedScreens.Add(screen.Index);
    }

    public GameContext Context { get; }
    public RoomClient Rooms { get; }
    public ScreenManager Screens { get; }
    public LobbyServices Services { get; }
    public GameScreens Game { get; }
    public RecordingLeaderboard Leaderboard { get; }
    public ISignInService SignIn { get; }
    public MemoryClipboard Clipboard { get; } = new();
    public List<int> LoadedScreens { get; } = [];
    public int QuitCount { get; private set; }

    public PlayerSave Profile => Services.Profile;
    public IPreferences Preferences => Context.Preferences;
    public Screen Screen => Screens.Current ?? throw new InvalidOperationException("no screen loaded");
    public MatchMakingPhoton Lobby => Game.Lobby ?? throw new InvalidOperationException($"screen {Screens.CurrentIndex} is not the lobby");
    public InitLauchScreen Launch => Game.Launch ?? throw new InvalidOperationException($"screen {Screens.CurrentIndex} is not the launch screen");

    public Element Find(string path) => Screen.Find(path) ?? throw new InvalidOperationException($"no element {path} on screen {Screens.CurrentIndex}");

    public bool IsShown(string path) => Find(path).ActiveInHierarchy;

    public string TextOf(string path) => Find(path).GetComponent<Text>()!.Value;

    /// <summary>Clicks a button as the pointer would: only when it can be clicked.</summary>
    public void Click(string path)
    {
        var button = Find(path).GetComponent<Button>() ?? throw new InvalidOperationException($"{path} is no button");
        Assert.True(button.Press(), $"{path} could not be clicked");
    }

    /// <summary>
    /// Takes effect at the next frame, so a test has to step the bed after it.
    /// </summary>
    public void Press(Key key) => _pressed.Add(key);

    /// <summary>Types a name into the launch screen's entry and ends the editing.</summary>
    public void TypeName(string name)
    {
        var input = Find("PanelLogin/InputName").GetComponent<TextInput>()!;
        // Setting the text does not submit it; the test raises OnEndEdit itself, as the end of
        // editing would.
        input.Text = name;
        input.OnEndEdit.Invoke(name);
    }

    internal void RunFrame()
    {
        Context.Loop.RunFrame();
        // Cleared after the loop has run, or the frame would miss the key.
        _pressed.Clear();
    }

    public void Dispose()
    {
        // The game goes before the logger factory, so whatever it logs while closing still has
        // somewhere to go.
        Game.Dispose();
        _loggers.Dispose();
    }
}
