using TeenPatti.Client;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Framework;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;
using TeenPatti.Rooms.SignalR;
using TeenPatti.Tests.Loopback;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>
/// A game at a table of the real room server on loopback when the server is killed mid-hand and started again: the
/// new run tells the game its table was lost, so the hand is void and the stake comes back. The game's clock is
/// virtual, at most 25 times faster than real time.
/// </summary>
public sealed class HandCalledOffThroughLoopbackTests() : OneGameOnLoopback("called-off-loopback-")
{
    [Fact]
    public async Task A_server_killed_mid_hand_and_started_again_calls_the_hand_off_and_gives_the_stake_back()
    {
        // The server started again listens elsewhere: the game's links follow it there.
        var session = Create(5, "Asha", () => new SignalRRoomTransport(Server?.Url ?? new Uri("http://127.0.0.1:9")));
        var profile = session.Services.Profile;
        session.Start();
        await Until(() => Shows("PanelUseVideo"), "the video question");
        Click("PanelUseVideo/Panel/ButtonNo");
        Click("PanelDailyReward/Panel/ButtonCollect");
        Click("Tables/ButtonStart");
        await Until(() => profile.GetMoneyBeforeGame() != 0 && profile.GetCurrentMoney() < profile.GetMoneyBeforeGame(), "Asha's boot");
        int before = profile.GetMoneyBeforeGame();

        var killed = Server!;
        Server = null;
        await killed.DisposeAsync();
        Server = await LoopbackServer.StartAsync();
        await Until(() => Shows("PanelAfterGame"), "the result in the lobby", TimeSpan.FromSeconds(60));

        Assert.Equal(AfterGameTexts.CalledOff, Find("PanelAfterGame/TextMoney")!.GetComponent<Text>()!.Value);
        Assert.Equal(before, profile.GetCurrentMoney());
        Assert.Null(profile.HandInDoubt);
        Assert.Contains(before.ToString(System.Globalization.CultureInfo.InvariantCulture), Context!.Preferences.GetString(PreferenceKeys.SavePlayer));
    }
}
