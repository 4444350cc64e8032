using Microsoft.Extensions.Logging;
using TeenPatti.Client.Links;

namespace TeenPatti.Desktop.Hosting;

/// <summary>What the game was started with: the command line over the settings.</summary>
public sealed record DesktopOptions
{
    /// <summary>Room server to play through; null plays offline on the embedded room service.</summary>
    public Uri? Server { get; init; }

    /// <summary>The sign-in provider, or null for none.</summary>
    public TeenPatti.Client.SignIn.OpenIdSettings? OpenId { get; init; }

    /// <summary>All the room server's nodes given, <see cref="Server"/> first.</summary>
    public IReadOnlyList<Uri> Servers { get; init; } = [];

    /// <summary>Folder of the stored profile; null uses the user's config folder.</summary>
    public string? ProfileDir { get; init; }

    /// <summary>An invitation link the game was opened with.</summary>
    public Uri? Link { get; init; }

    /// <summary>Seed of the game's random source; null seeds from the system's entropy.</summary>
    public long? Seed { get; init; }

    /// <summary>Where to save a PNG of the window after <see cref="Frames"/> frames, then exit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames to render before the screenshot.</summary>
    public int Frames { get; init; } = 60;

    /// <summary>A guest name to sign in with, skipping the launch screen's prompt.</summary>
    public string? Guest { get; init; }

    /// <summary>A TrueType file to draw text with instead of the system's DejaVu Sans.</summary>
    public string? Font { get; init; }

    /// <summary>Present frames at the display's rate; off presents them as fast as possible (for measuring).</summary>
    public bool Vsync { get; init; } = true;

    /// <summary>Frames per second at most, whether or not vsync paces them.</summary>
    public int FrameCap { get; init; } = 60;

    /// <summary>The table video's camera: auto, synthetic, none, or a device number or path.</summary>
    public string Camera { get; init; } = "auto";

    /// <summary>Frames per second while nothing on screen moves and the player does nothing.</summary>
    public int QuietFrameRate { get; init; } = 10;

    /// <summary>Show the demonstration table (drawn art, no table engine) instead of a real table.</summary>
    public bool Demo { get; init; }

    /// <summary>A folder to save the painted atlas pages to at start-up.</summary>
    public string? ArtSheets { get; init; }

    /// <summary>Buttons (paths in the current screen) to press in order as each shows: screenshots of later screens.</summary>
    public IReadOnlyList<string> Press { get; init; } = [];

    /// <summary>Frame counts after which the picture is saved too (FILE-N.png), before the last one.</summary>
    public IReadOnlyList<int> ShotAt { get; init; } = [];

    /// <summary>The frame from which the figures printed at the end of a screenshot run are counted.</summary>
    public int StatsFrom { get; init; } = 1;

    /// <summary>Window size in pixels at start.</summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public LogLevel LogLevel { get; init; } = LogLevel.Information;

    /// <summary>Loopback port on which links opened by later launches are taken, and handed to.</summary>
    public int LinkPort { get; init; } = LinkListener.DefaultPort;

    /// <summary>When set, the game runs in virtual time: each frame advances the clock by exactly 1/60 s.</summary>
    public bool FixedFrameTime => Screenshot is not null;
}
