/*
 * Checks how scripted presses treat two kinds of wrong step. A path found in none of the layouts
 * must fail in the constructor, before any frame runs. A path that some layout has but the current
 * screen lacks fails only while frames run, once the time limit passes. Both tests drive a fake
 * clock, so no real time is spent waiting.
 */
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Client;
using TeenPatti.Desktop.Session;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Tests.Session;

public class ScriptedPressesTests
{
    private static readonly IReadOnlyCollection<string> Known = ScriptedPresses.PathsOfLayouts(GameScreenFiles.DefaultScreensDirectory);
    private readonly FakeTimeProvider _time = new();
    private readonly ScreenManager _screens = new(new LayoutLoader(), GameScreenFiles.DefaultFiles(GameScreenFiles.DefaultScreensDirectory));

    [Theory]
    [InlineData("ButtonNoSuch")]
    [InlineData("Tables/ButtonStandard")]
    [InlineData("PanelLogin/ButtonStart")]
    public void A_name_no_screen_has_is_refused_at_once(string step)
    {
        // A valid step comes first, so the message has to name the offending step and not just the
        // start of the list.
        var e = Assert.Throws<PressStepException>(() => new ScriptedPresses(["wait:2", step], () => _screens.Current, _time, Known));
        Assert.Contains(step, e.Message);
    }

    [Theory]
    [InlineData("PanelLogin/ButtonGuest", true)]
    [InlineData("ButtonGuest", true)]
    [InlineData("Tables/ButtonStart", false)]
    public void A_step_is_pressed_when_it_shows_and_stops_the_run_when_it_never_does(string step, bool onThisScreen)
    {
        _screens.LoadScreen(GameScreenFiles.LaunchScreen);
        int clicks = 0;
        _screens.Current!.Find("PanelLogin/ButtonGuest")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        var presses = new ScriptedPresses([step], () => _screens.Current, _time, Known, TimeSpan.FromSeconds(5));

        void Run()
        {
            // 600 frames of 1/60 s make 10 s of fake time, twice the 5 s limit, so a step that
            // never shows must throw before the loop runs out.
            for (int frame = 0; frame < 600 && !presses.Done; frame++)
            {
                presses.Frame();
                _time.Advance(TimeSpan.FromSeconds(1.0 / 60));
            }
        }

        if (onThisScreen)
        {
            Run();
            Assert.Equal((true, 1), (presses.Done, clicks));
            return;
        }
        var e = Assert.Throws<PressStepException>(Run);
        Assert.Contains(step, e.Message);
        Assert.Equal(step, presses.Pending);
    }
}
