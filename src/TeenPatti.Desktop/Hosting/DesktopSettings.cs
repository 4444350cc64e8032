using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.EnvironmentVariables;
using Microsoft.Extensions.Logging;
using TeenPatti.Client.Links;
using TeenPatti.Client.SignIn;

namespace TeenPatti.Desktop.Hosting;

/// <summary>Where settings come from: a JSON file, then environment variables with a prefix, then flags.</summary>
public sealed record SettingsSources(string File, string EnvironmentPrefix)
{
    /// <summary>appsettings.json beside the program and TEENPATTI_* variables.</summary>
    public static SettingsSources Default { get; } = new(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), "TEENPATTI_");
}

/// <summary>The settings a player may keep: each a key of appsettings.json, a TEENPATTI_ variable and a flag.</summary>
public sealed class DesktopSettings
{
    /// <summary>Room server URL; empty plays offline.</summary>
    public string? Server { get; set; }

    /// <summary>A TrueType file instead of DejaVu Sans; empty uses DejaVu Sans.</summary>
    public string? Font { get; set; }

    public LogLevel LogLevel { get; set; } = LogLevel.Information;

    public int Width { get; set; } = DefaultWidth;

    public int Height { get; set; } = DefaultHeight;

    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public bool Vsync { get; set; } = true;

    /// <summary>Frames per second at most, whether or not vsync works.</summary>
    public int FrameCap { get; set; } = 60;

    /// <summary>The table video's camera: auto, synthetic, none, or a device number or path.</summary>
    public string Camera { get; set; } = "auto";

    /// <summary>Frames per second while the screen is still (nothing moving, no input).</summary>
    public int QuietFrameRate { get; set; } = 10;

    /// <summary>Loopback port on which the running game takes links opened later.</summary>
    public int LinkPort { get; set; } = LinkListener.DefaultPort;

    /// <summary>The OpenID Connect provider's issuer URL; empty signs in with the room server's own provider, "none" turns sign-in off.</summary>
    public string? SignInIssuer { get; set; }

    public string SignInClientId { get; set; } = "teenpatti-desktop";

    /// <summary>Space-separated; offline_access keeps the login for the next run.</summary>
    public string SignInScopes { get; set; } = "openid profile email offline_access";

    /// <summary>The provider's name on the sign-in button.</summary>
    public string SignInProvider { get; set; } = "Teen Patti account";

    /// <summary>A player's picture by subject id ({sub}, {width}, {height}); empty: the room server's own address when it is the provider.</summary>
    public string? SignInPictureUrl { get; set; }


    /// <summary>The smallest window: three quarters of the reference screen, where the smallest texts are still about ten pixels high.</summary>
    public const int MinWidth = 960, MinHeight = 540;

    /// <summary>
    /// Layers the file, the environment and <paramref name="flags"/> (keys as here, later wins) and binds them;
    /// null, with one message per bad value naming where it was set, when a value does not fit.
    /// </summary>
    public static DesktopSettings? Load(SettingsSources sources, IReadOnlyDictionary<string, string?> flags, Func<string, string> flagName, out IReadOnlyList<string> errors)
    {
        var problems = new List<string>();
        errors = problems;
        IConfigurationRoot root;
        try
        {
            root = new ConfigurationBuilder()
                .AddJsonFile(sources.File, optional: true, reloadOnChange: false)
                .AddEnvironmentVariables(sources.EnvironmentPrefix)
                .AddInMemoryCollection(flags)
                .Build();
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException)
        {
            problems.Add($"The settings file {sources.File} could not be read: {e.Message}");
            return null;
        }

        string Origin(string key) => root.Providers.LastOrDefault(p => p.TryGet(key, out _)) switch
        {
            EnvironmentVariablesConfigurationProvider => $"environment variable {sources.EnvironmentPrefix}{key}",
            FileConfigurationProvider => sources.File,
            _ => "flag " + flagName(key),
        };
        void Refuse(string key, string why) => problems.Add($"Setting {key} = '{root[key]}' ({Origin(key)}) {why}.");

        // Each value on its own first, so every bad one is named, not just the first the binder meets.
        foreach (var property in typeof(DesktopSettings).GetProperties().Where(p => p.CanWrite))
        {
            try
            {
                root.GetValue(property.PropertyType, property.Name);
            }
            catch (InvalidOperationException)
            {
                Refuse(property.Name, "is not " + Expected(property.PropertyType));
            }
        }
        if (problems.Count > 0) return null;

        var settings = root.Get<DesktopSettings>() ?? new DesktopSettings();
        // TEENPATTI_DEBUG, set to anything, asked for debug logs before LogLevel existed; the later layer wins.
        foreach (var provider in root.Providers.Reverse())
        {
            if (provider.TryGet(nameof(LogLevel), out _)) break;
            if (provider.TryGet("Debug", out _))
            {
                settings.LogLevel = LogLevel.Debug;
                break;
            }
        }
        if (settings.Server is { Length: > 0 } server && !ServerList(server).All(s => Uri.TryCreate(s, UriKind.Absolute, out _))) Refuse(nameof(Server), "is not an absolute URL (or several, separated by commas)");
        if (!Enum.IsDefined(settings.LogLevel)) Refuse(nameof(LogLevel), "is not " + Expected(typeof(LogLevel)));
        if (settings.Width < MinWidth) Refuse(nameof(Width), $"must be at least {MinWidth}");
        if (settings.Height < MinHeight) Refuse(nameof(Height), $"must be at least {MinHeight}");
        if (string.IsNullOrWhiteSpace(settings.Camera)) Refuse(nameof(Camera), "must be auto, synthetic, none or a camera device");
        if (settings.FrameCap is < 10 or > 1000) Refuse(nameof(FrameCap), "must be from 10 to 1000");
        else if (settings.QuietFrameRate < 1 || settings.QuietFrameRate > settings.FrameCap) Refuse(nameof(QuietFrameRate), "must be from 1 to the frame cap");
        if (settings.SignInIssuer is { Length: > 0 } issuer && issuer != NoSignIn && !Uri.TryCreate(issuer, UriKind.Absolute, out _)) Refuse(nameof(SignInIssuer), "is not an absolute URL");
        if (settings.LinkPort is < 1 or > 65535) Refuse(nameof(LinkPort), "must be a port from 1 to 65535");
        return problems.Count > 0 ? null : settings;
    }

    private static string Expected(Type type) =>
        type == typeof(int) ? "a whole number"
        : type == typeof(bool) ? "true or false"
        : type.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(type))
        : "a " + type.Name;

    public const string NoSignIn = "none";

    /// <summary>
    /// The sign-in provider: the issuer set, else the room server's own; null when sign-in is off or there is no
    /// provider to use (offline without an issuer).
    /// </summary>
    public OpenIdSettings? OpenId()
    {
        if (SignInIssuer == NoSignIn)
            return null;
        Uri? issuer = SignInIssuer is { Length: > 0 } set ? new Uri(set, UriKind.Absolute) : ServerUri;
        if (issuer is null)
            return null;
        bool builtIn = SignInIssuer is not { Length: > 0 };
        return new OpenIdSettings
        {
            Issuer = issuer,
            ClientId = SignInClientId,
            Scopes = SignInScopes,
            ProviderName = SignInProvider,
            PictureUrl = SignInPictureUrl is { Length: > 0 } picture ? picture : builtIn ? OpenIdSettings.BuiltInPictureUrl(issuer) : "",
        };
    }

    /// <summary>The room server, or null to play offline.</summary>
    public Uri? ServerUri => ServerUris.FirstOrDefault();

    /// <summary>The room server's nodes, in the order given: the game moves to the next when one is lost.</summary>
    public IReadOnlyList<Uri> ServerUris => Server is { Length: > 0 } s ? ServerList(s).Select(a => new Uri(a, UriKind.Absolute)).ToArray() : [];

    private static string[] ServerList(string value) => value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
}
