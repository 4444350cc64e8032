using Microsoft.Extensions.Logging;
using TeenPatti.Client.Session;
using TeenPatti.Desktop.Hosting;
using TeenPatti.Desktop.Input;
using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.Session;

/// <summary>
/// A game session in the window: draws the session's current screen, feeds it the window's input and focus, and
/// presses the command line's scripted buttons. The session itself is put together in Program.cs.
/// </summary>
public sealed class SessionWindowScreen : SceneScreen, IDisposable
{
    private readonly GameSession _session;
    private readonly ScriptedPresses _presses;
    private string? _shot;

    public SessionWindowScreen(DesktopServices services, GameSession session)
        : base(() => session.Screens.Current?.Root, session.Input,
            new SceneRenderer(services.Draw, services.Loggers.CreateLogger<SceneRenderer>()), () => services.Context.Clock.Time)
    {
        _session = session;
        var steps = services.Options.Press;
        _presses = new ScriptedPresses(steps, () => session.Screens.Current, services.Context.TimeProvider,
            steps.Count > 0 ? ScriptedPresses.PathsOfLayouts(Client.GameScreenFiles.DefaultScreensDirectory) : null,
            router: session.Input, shot: services.Options.Screenshot is null ? null : name => _shot = name,
            madeAtRunTime: [Client.Video.TeenPattiVideo.ContainerPrefix, Client.Video.TeenPattiVideo.SurfacePrefix]);
        session.Input.Clicked += _ => services.Context.Sounds.Play(Client.Sound.SoundCue.Click);
    }

    public GameSession Session => _session;

    /// <summary>The scripted step not taken yet, if any.</summary>
    public string? PendingPress => _presses.Pending;

    /// <summary>The table being played, while the table screen is up.</summary>
    public SessionTable? Table => _session.Table;

    public override bool IsTable => Table is not null;

    public override void BeforeUpdate(InputFrame input)
    {
        _presses.Frame();
        base.BeforeUpdate(input);
    }

    public override string? TakeShotRequest()
    {
        string? name = _shot;
        _shot = null;
        return name;
    }

    public override void FocusChanged(bool focused) => _session.OnFocusChanged(focused);

    public void Dispose() => _session.Dispose();
}
