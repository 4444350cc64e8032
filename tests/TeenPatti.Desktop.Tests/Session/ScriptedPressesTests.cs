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

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_click_goes_to_what_is_on_top_where_the_element_shows(bool covered, int clicks)
    {
        _screens.LoadScreen(GameScreenFiles.LaunchScreen);
        var router = new InputRouter(_screens, new MemoryClipboard());
        // The loading panel stands over the screen until the launch is ready (the launch's controller takes it off).
        _screens.Current!.Find("PanelLoad")!.SetActive(false);
        int clicked = 0;
        var guest = _screens.Current!.Find("PanelLogin/ButtonGuest")!;
        guest.GetComponent<Button>()!.OnClick.AddListener(() => clicked++);
        if (covered)
        {
            // A picture over the whole screen takes the pointer, as it would a mouse's.
            var cover = _screens.Current.Root.AddChild("Cover");
            cover.AnchorMin = System.Numerics.Vector2.Zero;
            cover.AnchorMax = System.Numerics.Vector2.One;
            cover.SizeDelta = System.Numerics.Vector2.Zero;
            cover.AddComponent<Image>();
        }
        var presses = new ScriptedPresses(["click:PanelLogin/ButtonGuest"], () => _screens.Current, _time, Known, TimeSpan.FromSeconds(2), router);

        void Run()
        {
            for (int frame = 0; frame < 300 && !presses.Done; frame++)
            {
                presses.Frame();
                _time.Advance(TimeSpan.FromSeconds(1.0 / 60));
            }
        }

        if (covered)
            Assert.Throws<PressStepException>(Run);
        else
            Run();
        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void A_shot_step_names_the_picture_of_its_frame_after_the_steps_before_it()
    {
        _screens.LoadScreen(GameScreenFiles.LaunchScreen);
        var shots = new List<(string, int)>();
        int frame = 0;
        var presses = new ScriptedPresses(["wait:3", "shot:before", "ButtonGuest", "shot:after-1"], () => _screens.Current, _time, Known,
            shot: name => shots.Add((name, frame)));
        for (; frame < 20 && !presses.Done; frame++)
            presses.Frame();
        Assert.Equal([("before", 3), ("after-1", 5)], shots);
    }

    [Theory]
    [InlineData("shot:../x", true)]
    [InlineData("shot:", true)]
    [InlineData("shot:a b", true)]
    [InlineData("click:NoSuchThing", true)]
    [InlineData("click:Video-3", false)] // made while the game runs
    [InlineData("click:ButtonGuest", false)]
    public void Unusable_click_and_shot_steps_are_refused_at_once(string step, bool refused)
    {
        var router = new InputRouter(_screens, new MemoryClipboard());
        ScriptedPresses Make() => new([step], () => _screens.Current, _time, Known, router: router, shot: _ => { }, madeAtRunTime: ["Video-"]);
        if (refused)
            Assert.Contains(step, Assert.Throws<PressStepException>(Make).Message);
        else
            Make();
    }
}
