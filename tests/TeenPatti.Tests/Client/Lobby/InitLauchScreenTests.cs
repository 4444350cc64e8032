/*
 * Tests the launch screen's ways into the lobby, a guest name or a sign-in provider, against the
 * room service of a LobbyBed. Launch adds a client, starts its game and waits until it is
 * connected; tests that must prepare a profile first or catch an earlier moment call AddClient and
 * Start themselves. The provider is a ScriptedSignIn built in the options callback, and the test
 * keeps a reference to it to set its answers or finish a login later. Short steps after a click
 * give the client frames in which to run what was posted to its loop.
 */
using TeenPatti.Client;
using TeenPatti.Client.Launch;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.SignIn;
using TeenPatti.Framework;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;

namespace TeenPatti.Tests.Client.Lobby;

public class InitLauchScreenTests : IDisposable
{
    private readonly LobbyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private LobbyClient Launch(LobbyClientOptions? options = null)
    {
        var client = _bed.AddClient(options);
        client.Game.Start();
        _bed.StepUntil(() => client.Rooms.InLobby, what: "the lobby of the room service");
        // A further 0.1 s gives the launch screen frames in which to react to the connection
        // before a test looks at it.
        _bed.Step(0.1);
        return client;
    }

    [Fact]
    public void Launch_seeds_from_entropy_connects_with_the_game_version_and_offers_both_ways_in()
    {
        var client = Launch();
        var other = Launch();

        // Same clock, different seeds: the deal is not predictable from the time of launch.
        Assert.NotEqual(((GameRandom)client.Context.Random).Seed, ((GameRandom)other.Context.Random).Seed);
        Assert.Equal("v4.2", client.Rooms.GameVersion);
        Assert.Equal(GameScreenFiles.LaunchScreen, client.Screens.CurrentIndex);
        Assert.False(client.IsShown("PanelLoad"));
        Assert.True(client.IsShown("PanelLogin/InputName"));
        Assert.Equal(1, client.Leaderboard.AuthenticateCalls);
    }

    [Fact]
    public void A_seed_from_the_command_line_is_kept()
    {
        // The seed goes in through the settings and must come out in the context's random
        // generator in place of one from entropy.
        var client = Launch(new LobbyClientOptions { Settings = new LobbySettings { Seed = 777 } });

        Assert.Equal(777, ((GameRandom)client.Context.Random).Seed);
    }

    [Fact]
    public void A_guest_types_a_name_and_enters_the_lobby_under_it()
    {
        var client = Launch();
        // An id left by an earlier sign-in. Entering as a guest must clear it, which the check
        // after the login covers.
        client.Profile.SaveFacebookId("old-id");

        // Without a name the guest button only points at the field.
        client.Click("PanelLogin/ButtonGuest");
        Assert.True(client.IsShown("PanelLogin/InputName"));
        Assert.Equal(GameScreenFiles.LaunchScreen, client.Screens.CurrentIndex);

        // Three blanks count as no name, so the launch screen stays.
        client.TypeName("   ");
        Assert.Equal(GameScreenFiles.LaunchScreen, client.Screens.CurrentIndex);
        Assert.True(client.IsShown("PanelLogin/InputName"));

        client.TypeName("Asha");
        Assert.Equal(GameScreenFiles.LobbyScreen, client.Screens.CurrentIndex);
        Assert.Equal(("Asha", ""), (client.Profile.GetCurrentNamey(), client.Profile.GetFacebookId()));
        Assert.Null(client.Services.RunState.Avatar);
        // The name has to be in the stored save as well, or it would be gone at the next launch.
        Assert.Contains("\"namePlayer\":\"Asha\"", client.Preferences.GetString(PreferenceKeys.SavePlayer));

        // The room service now knows the player by the new name.
        _bed.StepUntil(() => client.Rooms.InLobby);
        Assert.Equal("Asha", client.Rooms.Nickname);
    }

    [Fact]
    public void The_guest_flag_signs_in_at_once()
    {
        // The blanks around the name are trimmed, as Ravi below shows.
        var client = _bed.AddClient(new LobbyClientOptions { Settings = new LobbySettings { GuestName = " Ravi " } });
        client.Game.Start();

        _bed.StepUntil(() => client.Screens.CurrentIndex == GameScreenFiles.LobbyScreen, what: "the lobby screen");
        Assert.Equal("Ravi", client.Profile.GetCurrentNamey());
        // The launch screen (0) is still loaded first and the lobby (1) follows by itself, each
        // once.
        Assert.Equal([0, 1], client.LoadedScreens);
    }

    [Fact]
    public void Without_a_provider_the_sign_in_button_says_so_and_cannot_be_pressed()
    {
        // With no SignIn option LobbyClient falls back to NotConfiguredSignIn, whose message
        // becomes the button's text.
        var client = Launch();
        Assert.Equal(NotConfiguredSignIn.Message, client.TextOf("PanelLogin/ButtonSignIn/Text"));

        Assert.False(client.Find("PanelLogin/ButtonSignIn").GetComponent<Button>()!.IsClickable);
        Assert.True(client.Find("PanelLogin/ButtonGuest").GetComponent<Button>()!.IsClickable);
        Assert.False(client.IsShown("PanelLoad"));
    }

    [Theory]
    [InlineData("cancel", "Sign-in was cancelled")]
    [InlineData("timeout", "Sign-in timed out")]
    [InlineData("fail", "Sign-in failed: access_denied")]
    public void While_the_browser_is_open_the_screen_says_so_and_a_cancelled_failed_or_timed_out_login_opens_both_ways_again(string end, string reason)
    {
        // Assigned when LobbyClient's constructor invokes the callback, so it is set once Launch
        // or AddClient has returned; hence the ! further down.
        ScriptedSignIn? signIn = null;
        var client = Launch(new LobbyClientOptions { SignIn = post => signIn = new ScriptedSignIn(post) { UsesBrowser = true, ButtonText = "Sign in with Kavrell" } });
        Assert.Equal("Sign in with Kavrell", client.TextOf("PanelLogin/ButtonSignIn/Text"));
        Assert.False(client.IsShown("PanelBrowser"));

        client.Click("PanelLogin/ButtonSignIn");
        _bed.Step(0.1);
        Assert.True(client.IsShown("PanelBrowser"));
        Assert.Equal("Continue in your browser", client.TextOf("PanelBrowser/Text"));
        // The browser panel takes the place of the loading overlay, and the guest button is
        // disabled so that no second way in can start while the login is pending.
        Assert.False(client.IsShown("PanelLoad"));
        Assert.False(client.Find("PanelLogin/ButtonGuest").GetComponent<Button>()!.Interactable);

        // Cancelling goes through the screen's own button, and the test passes no reason along:
        // the wording must come from the client's side. The other two endings come from the
        // provider, and their text must reach the status line unchanged.
        if (end == "cancel")
            client.Click("PanelBrowser/ButtonCancel");
        else
            signIn!.FinishLogIn(SignInResult.Failed(reason));
        _bed.Step(0.1);

        Assert.False(client.IsShown("PanelBrowser"));
        Assert.False(client.IsShown("PanelLoad"));
        Assert.Equal(reason, client.TextOf("TextStatus"));
        Assert.True(client.Find("PanelLogin/ButtonSignIn").GetComponent<Button>()!.IsClickable);
        Assert.True(client.Find("PanelLogin/ButtonGuest").GetComponent<Button>()!.IsClickable);
        Assert.Equal(GameScreenFiles.LaunchScreen, client.Screens.CurrentIndex);
    }

    [Fact]
    public void A_signed_in_player_gets_the_first_name_and_picture_and_enters_the_lobby()
    {
        ScriptedSignIn? signIn = null;
        var texture = new FakeTexture();
        var client = Launch(new LobbyClientOptions { SignIn = post => signIn = new ScriptedSignIn(post) });
        // Null in first place means no error, so this login succeeds with the two permissions
        // listed.
        signIn!.LoginResult = new SignInResult(null, ["public_profile", "email"]);
        // Answers are looked up by query text: a constant for the name, the user's id plus a
        // suffix for the picture. The test sets no id, so u-42 is the script's own.
        signIn.Answers[InitLauchScreen.NameQuery] = new SignInQueryResult(null, new Dictionary<string, string> { ["first_name"] = "Meera" });
        signIn.Answers["u-42" + InitLauchScreen.PictureQuerySuffix] = ScriptedSignIn.Picture(texture);

        client.Click("PanelLogin/ButtonSignIn");
        _bed.Step(0.1);

        Assert.Contains("LogIn public_profile,email", signIn.Calls);
        Assert.Equal(("Meera", "u-42"), (client.Profile.GetCurrentNamey(), client.Profile.GetFacebookId()));
        // The very texture from the picture answer must arrive, not merely one of equal size.
        Assert.Same(texture, client.Services.RunState.Avatar);
        Assert.Equal(GameScreenFiles.LobbyScreen, client.Screens.CurrentIndex);
    }

    [Fact]
    public void A_player_still_logged_in_skips_the_permissions_and_a_failed_name_keeps_the_stored_one()
    {
        ScriptedSignIn? signIn = null;
        // AddClient and not Launch, because the stored name and id must be in place before Start.
        var client = _bed.AddClient(new LobbyClientOptions { SignIn = post => signIn = new ScriptedSignIn(post) { IsLoggedIn = true, UserId = "u-7" } });
        client.Profile.SaveNewName("Kiran");
        client.Profile.SaveFacebookId("u-7");
        // Only the picture gets an answer. The name query has none set, so Kiran must survive from
        // the profile.
        signIn!.Answers["u-7" + InitLauchScreen.PictureQuerySuffix] = ScriptedSignIn.Picture(new FakeTexture());
        client.Game.Start();
        _bed.Step(0.5);

        client.Click("PanelLogin/ButtonSignIn");
        _bed.Step(0.1);

        // IsLoggedIn makes the LogIn call, and with it the request for permissions, unnecessary.
        Assert.DoesNotContain(signIn.Calls, c => c.StartsWith("LogIn", StringComparison.Ordinal));
        Assert.Equal("Kiran", client.Profile.GetCurrentNamey());
        Assert.Equal(GameScreenFiles.LobbyScreen, client.Screens.CurrentIndex);
    }

    [Fact]
    public void A_provider_that_fails_to_start_keeps_the_overlay_until_the_connection_starts_it_again_with_time_stopped_while_hidden()
    {
        ScriptedSignIn? signIn = null;
        var client = _bed.AddClient(new LobbyClientOptions { SignIn = post => signIn = new ScriptedSignIn(post) { InitSucceeds = false } });
        client.Game.Start();
        // Holds the room service's replies back by 1 s, so that 0.05 s after the start the client
        // is surely not connected and the overlay can be seen.
        _bed.Harness.LinkOf(client.Rooms).DownstreamDelay = TimeSpan.FromSeconds(1);
        _bed.Step(0.05);
        Assert.True(client.IsShown("PanelLoad"));
        Assert.False(client.Rooms.IsConnected);

        // Must be set before the connection comes up, because that triggers the second Init; the
        // count of 2 below is the failed one plus this one.
        signIn!.InitSucceeds = true;
        _bed.StepUntil(() => client.Rooms.IsConnected);
        _bed.Step(0.1);

        Assert.Equal(2, signIn.Calls.Count(c => c == "Init"));
        Assert.False(client.IsShown("PanelLoad"));
        // HideGame is the callback the client gave the provider: true stops the game clock, false
        // sets its scale back to 1.
        signIn.HideGame!(true);
        Assert.Equal(0, client.Context.Clock.TimeScale);
        signIn.HideGame(false);
        Assert.Equal(1, client.Context.Clock.TimeScale);
    }

    [Fact]
    public void The_balance_of_an_earlier_run_is_forgotten_at_launch()
    {
        var client = _bed.AddClient();
        client.Profile.SaveNewMoney(5000);
        // Records the 5000 as the balance before a game, so that launch has something to reset.
        // The check follows Start with no step between, so Start itself must do it.
        client.Profile.SaveMoneyBeforeGame();

        client.Game.Start();

        Assert.Equal(0, client.Profile.GetMoneyBeforeGame());
    }

    /// <summary>
    /// Only its identity matters to the tests; the size is arbitrary.
    /// </summary>
    private sealed class FakeTexture : ITextureHandle
    {
        public int Width => 50;
        public int Height => 50;
    }
}
