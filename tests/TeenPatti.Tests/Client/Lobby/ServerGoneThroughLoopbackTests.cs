using TeenPatti.Client;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Framework;
using TeenPatti.Framework.UI;
using TeenPatti.Rooms.SignalR;
using TeenPatti.Tests.Loopback;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>
/// A game on the real room server on loopback when the server stops: its attempts stay few (no storm), the lobby is
/// loaded once for the loss, and Play offline brings a lobby back. The game's clock is virtual, at most 25 times
/// faster than real time.
/// </summary>
public sealed class ServerGoneThroughLoopbackTests() : OneGameOnLoopback("server-gone-")
{
    private readonly List<DateTimeOffset> _attempts = [];

    [Fact]
    public async Task A_stopped_server_is_tried_a_few_times_a_minute_and_play_offline_brings_a_lobby()
    {
        var url = Server!.Url;
        var session = Create(3, "Asha", () =>
        {
            _attempts.Add(Clock.Time.GetUtcNow());
            return new SignalRRoomTransport(url);
        });
        int lobbies = 0;
        session.Screens.ScreenLoaded += screen => lobbies += screen.Index == GameScreenFiles.LobbyScreen ? 1 : 0;
        session.Start();
        await Until(() => Shows("PanelUseVideo"), "the video question");
        Click("PanelUseVideo/Panel/ButtonNo");
        Click("PanelDailyReward/Panel/ButtonCollect");
        Assert.Equal(1, lobbies);

        await Server.DisposeAsync();
        Server = null;
        await Until(() => Shows("PanelConnectionLost"), "the connection-lost panel");
        var lost = Clock.Time.GetUtcNow();
        _attempts.Clear();
        await Until(() => Clock.Time.GetUtcNow() - lost >= TimeSpan.FromSeconds(60), "a minute of game time", TimeSpan.FromSeconds(60));

        // 0.5, 1, 2, 4, 8, 16 and 30 s at most: no more than 8 attempts in a minute, where the storm made thousands.
        Assert.InRange(_attempts.Count, 5, 8);
        Assert.Equal(2, lobbies);

        Click("PanelConnectionLost/Panel/ButtonOffline");
        await Until(() => session.Rooms.InLobby && session.Game.Lobby?._isReceivedRoom == true, "the offline lobby");
        Assert.True(session.IsOffline);
    }
}
