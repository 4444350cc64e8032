using Microsoft.Extensions.Logging;
using TeenPatti.Client.Leaderboard;
using TeenPatti.Client.Share;
using TeenPatti.Client.SignIn;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;
using TeenPatti.Rooms.Client;

namespace TeenPatti.Client.Lobby;

/// <summary>Everything the launch screen and the lobby of one game client work with.</summary>
public sealed class LobbyServices
{
    public LobbyServices(GameContext context, RoomClient rooms, ScreenManager screens, ISignInService signIn,
        ILeaderboardService leaderboard, IShare share, LobbySettings settings, Func<Key, bool> keyPressed, Action quit)
    {
        Context = context;
        Rooms = rooms;
        Screens = screens;
        SignIn = signIn;
        Leaderboard = leaderboard;
        Share = share;
        Settings = settings;
        KeyPressed = keyPressed;
        Quit = quit;
        Reconnect = new ReconnectBackoff(context.TimeProvider, context.Random);
        Invites = new InviteLinkReceiver(settings.InvitePrefix, context.LoggerFactory.CreateLogger<InviteLinkReceiver>());
    }

    public GameContext Context { get; }

    /// <summary>The wait before the next attempt to reach the room service, for the whole run.</summary>
    public ReconnectBackoff Reconnect { get; }

    /// <summary>Moves the session to the room service inside the game; null when it plays there already.</summary>
    public Action? PlayOffline { get; set; }
    public RoomClient Rooms { get; }
    public ScreenManager Screens { get; }
    public ISignInService SignIn { get; }

    /// <summary>True when the player signed in or out since the room connection was made, so it speaks for someone else.</summary>
    public Func<bool>? IdentityChanged { get; set; }
    public ILeaderboardService Leaderboard { get; }
    public IShare Share { get; }
    public LobbySettings Settings { get; }

    /// <summary>Whether a key went down in this frame (outside text entry).</summary>
    public Func<Key, bool> KeyPressed { get; }

    /// <summary>Ends the game.</summary>
    public Action Quit { get; }

    public InviteLinkReceiver Invites { get; }

    public LobbyRunState RunState { get; } = new();

    /// <summary>Gives a text input the keyboard through the window's input router; without one the input takes focus itself.</summary>
    public Action<TextInput>? FocusInput { get; init; }

    /// <summary>Redraws the balance shown in the lobby; the main menu's coins own that text.</summary>
    public Action? RefreshBalance { get; set; }

    /// <summary>New room ids; tests pin them.</summary>
    public Func<Guid> NewGuid { get; init; } = Guid.NewGuid;

    /// <summary>The client's one live profile, created on first use.</summary>
    public PlayerSave Profile => Context.Profiles.Create(Context.Preferences, Context.LoggerFactory.CreateLogger<PlayerSave>());

    /// <summary>Today in the player's local time.</summary>
    public DateTimeOffset LocalNow => Context.TimeProvider.GetLocalNow();
}
