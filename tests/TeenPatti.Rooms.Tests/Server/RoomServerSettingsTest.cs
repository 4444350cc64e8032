using TeenPatti.RoomServer;
using Microsoft.Extensions.DependencyInjection;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.SignalR;
using TeenPatti.RoomServer.Hosting;

namespace TeenPatti.Rooms.Tests.Server;

/// <summary>The shipped appsettings.json and the clients' defaults fit together.</summary>
public sealed class RoomServerSettingsTest
{
    // SignalR checks client time-outs on a one-second heartbeat.
    private static readonly TimeSpan Heartbeat = TimeSpan.FromSeconds(1);

    private static RoomServerOptions Shipped()
    {
        using var app = RoomServerApp.Build(["--urls", "http://127.0.0.1:0"]);
        return app.Services.GetRequiredService<RoomServerOptions>();
    }

    [Fact]
    public void A_silent_client_is_dropped_within_ten_seconds()
    {
        var options = Shipped();
        Assert.True(TimeSpan.FromSeconds(options.ClientTimeoutSeconds) + Heartbeat <= TimeSpan.FromSeconds(10));
        // The core notices on its next tick.
        Assert.True(options.Limits.KeepAliveTimeout + TimeSpan.FromMilliseconds(options.TickMilliseconds) <= TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void Live_clients_and_a_live_server_speak_well_within_each_other_s_time_outs()
    {
        var options = Shipped();
        var transport = SignalRTransportOptions.Default;
        var client = RoomClientSettings.Default;

        Assert.True(transport.KeepAliveInterval * 2 <= TimeSpan.FromSeconds(options.ClientTimeoutSeconds));
        Assert.True(TimeSpan.FromSeconds(options.KeepAliveIntervalSeconds) * 2 <= transport.ServerTimeout);
        Assert.True(client.KeepAliveInterval * 2 <= options.Limits.KeepAliveTimeout);
    }

    [Fact]
    public void The_room_limits_come_from_the_settings_file_and_a_frame_at_the_room_limit_passes_the_hub()
    {
        var options = Shipped();
        Assert.Equal(16384, options.Limits.MaxFrameBytes);
        Assert.Equal(100, options.Limits.RatePerSecond);
        // The hub's own limit sits above the room's, so an oversized frame is told why before it is closed.
        Assert.True(options.MaximumReceiveMessageSize > options.Limits.MaxFrameBytes + 64);
    }
}
