/*
 * Checks the loopback channel that passes a link from a second launch to the running game. Each
 * test has its own listener, which queues its deliveries to _gameThread, and Pump then runs them
 * into _links. LinkSender plays the second launch, while one test writes raw bytes to reach input
 * the sender would not produce.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using TeenPatti.Client.Links;

namespace TeenPatti.Tests.Client.Links;

/// <summary>Links handed from a second launch to the running game, over loopback (bounded real waits).</summary>
public sealed class LinkForwardingTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);
    private readonly ConcurrentQueue<Action> _gameThread = new();
    private readonly List<string> _links = [];
    private readonly LinkListener _listener;

    public LinkForwardingTests()
    {
        // Port 0 lets the system choose a free port, so tests do not collide; the real number is
        // read from Port.
        _listener = LinkListener.TryStart(0, _links.Add, _gameThread.Enqueue)!;
    }

    public void Dispose() => _listener.Dispose();

    private void Pump()
    {
        while (_gameThread.TryDequeue(out var next))
            next();
    }

    [Fact]
    public async Task Links_reach_the_running_game_on_its_thread_in_order()
    {
        Assert.True(await LinkSender.TrySendAsync(_listener.Port, "teenpatti://join/invite?data=Joker_a", Wait));
        Assert.True(await LinkSender.TrySendAsync(_listener.Port, "teenpatti://join/invite?data=Private_b", Wait));

        // A successful send means the listener took the link, not that the game has handled it:
        // nothing arrives before the pump.
        Assert.Empty(_links);
        Pump();
        Assert.Equal(["teenpatti://join/invite?data=Joker_a", "teenpatti://join/invite?data=Private_b"], _links);
    }

    [Fact]
    public async Task With_no_game_running_the_sender_says_so()
    {
        // The port is read before the listener goes. The test class disposes the listener again
        // afterwards, so Dispose has to bear a second call.
        int freePort = _listener.Port;
        _listener.Dispose();

        Assert.False(await LinkSender.TrySendAsync(freePort, "teenpatti://x", Wait));
    }

    [Fact]
    public void A_second_game_on_the_same_port_does_not_listen()
    {
        Assert.Null(LinkListener.TryStart(_listener.Port, _ => { }, _ => { }));
    }

    public static TheoryData<string, byte[]> BadLines => new()
    {
        { "too long", Encoding.UTF8.GetBytes(new string('a', LinkListener.MaxLinkBytes + 10) + "\n") },
        { "not UTF-8", [0xC3, 0x28, (byte)'\n'] },
        { "control characters", Encoding.UTF8.GetBytes("a\u0007b\n") },
        { "no end of line", Encoding.UTF8.GetBytes("teenpatti://x") },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public async Task Anything_but_one_short_line_of_text_is_dropped_and_the_listener_goes_on(string line, byte[] bytes)
    {
        using (var raw = new TcpClient())
        {
            await raw.ConnectAsync(IPAddress.Loopback, _listener.Port);
            var stream = raw.GetStream();
            await stream.WriteAsync(bytes);
            // Ends the sending side, so the line without an end is seen as finished input. The
            // read of 0 bytes then shows that the listener closed the connection without an
            // answer.
            raw.Client.Shutdown(SocketShutdown.Send);
            var answer = new byte[8];
            using var timeout = new CancellationTokenSource(Wait);
            Assert.Equal(0, await stream.ReadAsync(answer, timeout.Token));
        }

        Assert.True(await LinkSender.TrySendAsync(_listener.Port, "after", Wait));
        Pump();
        Assert.True(_links.SequenceEqual(["after"]), line);
    }
}
