/*
 * Runs the command line against a settings file, environment variables and flags, and checks which
 * of them wins and what is said about a bad value. The Parse helper lays out the sources first and
 * then parses, because the values are read during the parse. xUnit builds a new instance for each
 * case, so every case has its own folder and prefix, and Dispose removes both the folder and the
 * variables afterwards. The last two tests go through the built command itself, to see its exit
 * code, error output and help text.
 */
using TeenPatti.Desktop.Hosting;

namespace TeenPatti.Desktop.Tests.Hosting;

/// <summary>
/// Settings through the real file and environment providers: a file in a scratch folder and variables under a
/// prefix of this test's own, so a game started by another test meanwhile sees none of them.
/// </summary>
public sealed class DesktopSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("teenpatti-settings-").FullName;
    private readonly string _prefix = $"TPTEST{Guid.NewGuid():N}_";
    /// <summary>
    /// Full names of the variables set by this case, kept so that Dispose can remove them.
    /// </summary>
    private readonly List<string> _variables = [];

    /// <summary>
    /// Only names the path. The file exists once Parse has been given text for it, so a null file
    /// also tests running without one.
    /// </summary>
    private SettingsSources Sources => new(Path.Combine(_folder, "appsettings.json"), _prefix);

    /// <summary>Writes the file (when given) and the variables ("Key=value;Key=value"), then parses the flags.</summary>
    private DesktopOptions? Parse(string? file, string? environment, string? flags, out IReadOnlyList<string> errors)
    {
        if (file is not null) File.WriteAllText(Sources.File, file);
        foreach (string pair in (environment ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splitting at the first '=' only keeps later ones in the value. A pair must contain
            // an '=', or kv[1] is out of range; "DEBUG=" passes with an empty value.
            string[] kv = pair.Split('=', 2);
            _variables.Add(_prefix + kv[0]);
            Environment.SetEnvironmentVariable(_prefix + kv[0], kv[1]);
        }
        // Flags are cut at spaces, so a flag value in these cases cannot contain one.
        return CommandLine.Parse((flags ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries), out errors, Sources);
    }

    public void Dispose()
    {
        // Environment variables belong to the whole process and would outlive the case; setting
        // null removes them.
        foreach (string name in _variables) Environment.SetEnvironmentVariable(name, null);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The Width rows climb the order one source at a time: 1280 by default, 1000 from the file,
    /// 1100 from the environment, 1200 from the flag. The FONT row shows that the case of a
    /// variable's name does not matter. DEBUG lowers the log level to Debug over the file's level,
    /// even with an empty value, but an explicit --log-level still wins, and so does LogLevel in
    /// the environment over Debug in the file.
    /// </summary>
    [Theory]
    // file, environment, flags, then the option and the value it ends with
    [InlineData(null, null, null, "Width", "1280")]
    [InlineData("""{"Width": 1000}""", null, null, "Width", "1000")]
    [InlineData("""{"Width": 1000}""", "Width=1100", null, "Width", "1100")]
    [InlineData("""{"Width": 1000}""", "Width=1100", "--width 1200", "Width", "1200")]
    [InlineData("""{"Width": 1000}""", null, "--width 1200", "Width", "1200")]
    [InlineData("""{"Font": "/file.ttf"}""", "FONT=/env.ttf", null, "Font", "/env.ttf")]
    [InlineData("""{"Font": "/file.ttf"}""", "Font=/env.ttf", "--font /flag.ttf", "Font", "/flag.ttf")]
    [InlineData("""{"Server": ""}""", "Server=http://127.0.0.1:5055", null, "Server", "http://127.0.0.1:5055/")]
    [InlineData("""{"Server": "http://127.0.0.1:5055"}""", null, "--server http://127.0.0.1:6066", "Server", "http://127.0.0.1:6066/")]
    [InlineData("""{"Vsync": false}""", null, null, "Vsync", "False")]
    [InlineData("""{"Vsync": true}""", "Vsync=true", "--no-vsync", "Vsync", "False")]
    [InlineData("""{"LinkPort": 5000}""", "LinkPort=6000", null, "LinkPort", "6000")]
    [InlineData("""{"LinkPort": 5000}""", "LinkPort=6000", "--link-port 7000", "LinkPort", "7000")]
    [InlineData(null, null, null, "FrameCap", "60")]
    [InlineData("""{"FrameCap": 120}""", "FrameCap=90", "--frame-cap 30", "FrameCap", "30")]
    [InlineData("""{"QuietFrameRate": 5}""", null, null, "QuietFrameRate", "5")]
    [InlineData("""{"LogLevel": "Warning"}""", null, null, "LogLevel", "Warning")]
    [InlineData("""{"LogLevel": "Warning"}""", "DEBUG=1", null, "LogLevel", "Debug")]
    [InlineData(null, "DEBUG=", null, "LogLevel", "Debug")]
    [InlineData(null, "DEBUG=1", "--log-level error", "LogLevel", "Error")]
    [InlineData("""{"Debug": "yes"}""", "LogLevel=Warning", null, "LogLevel", "Warning")]
    public void A_flag_goes_over_the_environment_which_goes_over_the_file(string? file, string? environment, string? flags, string option, string expected)
    {
        var o = Parse(file, environment, flags, out var errors);

        Assert.Empty(errors);
        // The option is read by name and compared as text, so one theory serves numbers, booleans
        // and addresses. This is why the expected text is "False" for a boolean and why a server
        // address ends in the slash that Uri adds.
        Assert.Equal(expected, typeof(DesktopOptions).GetProperty(option)!.GetValue(o)?.ToString());
    }

    /// <summary>
    /// Attribute arguments must be constants, so {file} and {prefix} mark the parts known only when
    /// the case runs. The message names the setting, the value as typed and the source it came
    /// from.
    /// </summary>
    [Theory]
    // file, environment, flags, then what the message must say
    [InlineData("""{"Width": "wide"}""", null, null, "Width = 'wide' ({file}) is not a whole number")]
    [InlineData(null, "Width=10", null, "Width = '10' (environment variable {prefix}Width) must be at least 960")]
    [InlineData(null, null, "--log-level loud", "LogLevel = 'loud' (flag --log-level) is not one of Trace, Debug, Information")]
    [InlineData(null, "LinkPort=70000", null, "LinkPort = '70000' (environment variable {prefix}LinkPort) must be a port")]
    [InlineData("""{"Server": "not a url"}""", null, null, "Server = 'not a url' ({file}) is not an absolute URL")]
    [InlineData("""{"Vsync": "sometimes"}""", null, null, "Vsync = 'sometimes' ({file}) is not true or false")]
    [InlineData(null, "LogLevel=7", null, "LogLevel = '7' (environment variable {prefix}LogLevel) is not one of")]
    [InlineData(null, null, "--frame-cap 5", "FrameCap = '5' (flag --frame-cap) must be from 10 to 1000")]
    [InlineData("""{"QuietFrameRate": 0}""", null, null, "QuietFrameRate = '0' ({file}) must be from 1 to the frame cap")]
    [InlineData("""{ "Width": """, null, null, "The settings file {file} could not be read")]
    public void A_bad_value_is_refused_with_where_it_was_set(string? file, string? environment, string? flags, string message)
    {
        var o = Parse(file, environment, flags, out var errors);

        Assert.Null(o);
        // Single also requires that one bad value gives exactly one message. Contains lets a case
        // state just the beginning of a longer one.
        Assert.Contains(message.Replace("{prefix}", _prefix).Replace("{file}", Sources.File), Assert.Single(errors));
    }

    [Fact]
    public void The_game_does_not_start_on_a_bad_setting_and_says_why()
    {
        // Called only to set the Height variable, which the command built below then reads through
        // the same Sources; its result is not needed.
        Parse(null, "Height=abc", null, out _);
        var error = new StringWriter();
        bool ran = false;

        // The handler would set ran and return 0, so exit code 1 with ran still false shows that
        // it was never reached.
        int code = CommandLine.Build(_ => { ran = true; return 0; }, Sources).Parse([]).Invoke(new System.CommandLine.InvocationConfiguration { Error = error });

        Assert.Equal((1, false), (code, ran));
        Assert.Contains($"Height = 'abc' (environment variable {_prefix}Height)", error.ToString());
    }

    [Fact]
    public void The_shipped_file_holds_the_defaults_and_help_names_each_setting()
    {
        // Reads the settings file at its default place but under this test's own prefix, so
        // variables set on the machine cannot change the result.
        var shipped = CommandLine.Parse([], out var errors, SettingsSources.Default with { EnvironmentPrefix = _prefix });
        Assert.Empty(errors);
        // Press is set back to its default on the parsed side, which leaves it out of the
        // comparison.
        Assert.Equal(new DesktopOptions(), shipped! with { Press = new DesktopOptions().Press });

        var output = new StringWriter();
        CommandLine.Build(_ => 0, Sources).Parse(["--help"]).Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        // The closing bracket is part of the search, so a setting must appear under its full name.
        // Vsync is listed with =false because its flag only switches it off.
        foreach (string setting in new[] { "Server", "Font", "Width", "Height", "LogLevel", "LinkPort", "FrameCap", "Vsync=false" })
            Assert.Contains($"setting: {setting})", output.ToString());
    }
}
