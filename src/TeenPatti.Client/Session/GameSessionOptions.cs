using TeenPatti.Client.Links;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.SignIn;
using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Session;

/// <summary>How one game client is put together: from the command line and the installation's settings.</summary>
public sealed record GameSessionOptions
{
    /// <summary>The room server to play through; null plays offline on the room service inside the game.</summary>
    public Uri? Server { get; init; }

    /// <summary>
    /// The room server's nodes when it runs as several, <see cref="Server"/> among them: a link lost goes to the next
    /// one at the following connect, and a join follows its room to the node that holds it.
    /// </summary>
    public IReadOnlyList<Uri> Servers { get; init; } = [];

    /// <summary>Makes the link to <see cref="Server"/>; a SignalR connection by default (tests give their own).</summary>
    public Func<Rooms.Client.IRoomTransport>? ServerLink { get; init; }

    /// <summary>Where the offline leaderboard's file goes (the profile's folder).</summary>
    public required string DataFolder { get; init; }

    /// <summary>The screens' layout files by index; the files in assets/screens beside the program by default.</summary>
    public IReadOnlyDictionary<int, string>? ScreenFiles { get; init; }

    /// <summary>An invitation link the game was started with.</summary>
    public string? Link { get; init; }

    /// <summary>Port on which links opened later are taken; null takes none (tests, a second game on one machine).</summary>
    public int? LinkPort { get; init; } = LinkListener.DefaultPort;

    public LobbySettings Lobby { get; init; } = new();

    /// <summary>The house ads' clip length and readiness.</summary>
    public Ads.HouseAdsOptions Ads { get; init; } = new();

    public required IClipboard Clipboard { get; init; }

    /// <summary>The sign-in provider; by default the OpenID Connect provider of <see cref="OpenId"/>, or none set up.</summary>
    public ISignInService? SignIn { get; init; }

    /// <summary>The OpenID Connect provider to sign in with, when <see cref="SignIn"/> is not given.</summary>
    public OpenIdSettings? OpenId { get; init; }

    /// <summary>Shows the provider's sign-in page to the player; the system browser by default.</summary>
    public Func<Uri, bool>? OpenBrowser { get; init; }

    /// <summary>Makes textures of downloaded pictures (the window's); headless, their encoded bytes.</summary>
    public IPictureDecoder? Pictures { get; init; }

    /// <summary>The drawn pictures (card faces) for the table, made when the first table opens; none headless.</summary>
    public Func<AtlasLibrary>? Atlases { get; init; }

    /// <summary>Opens a table on each table screen; off when the host runs its own table there.</summary>
    public bool OpenTables { get; init; } = true;

    /// <summary>The table's camera video: camera and decoder of this machine; none plays without video.</summary>
    public Video.VideoSettings? Video { get; init; }

    /// <summary>Ends the game (closes the window).</summary>
    public required Action Quit { get; init; }
}
