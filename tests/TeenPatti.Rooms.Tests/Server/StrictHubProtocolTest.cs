using System.Buffers;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Time.Testing;
using TeenPatti.RoomServer;
using TeenPatti.RoomServer.Relay;

namespace TeenPatti.Rooms.Tests.Server;

public sealed class StrictHubProtocolTest
{
    [Fact]
    public void Past_its_allowance_a_connection_is_parsed_no_further_and_what_it_sent_is_one_call()
    {
        var protocol = new StrictHubProtocol(new RoomServerOptions { MessageBurst = 3, MessagesPerSecond = 1 }, new FakeTimeProvider());
        var ping = new MessagePackHubProtocol().GetMessageBytes(PingMessage.Instance).ToArray();
        var read = new ReadOnlySequence<byte>(Enumerable.Repeat(ping, 10_000).SelectMany(b => b).ToArray());
        var binder = new NoMethods();

        var parsed = new List<HubMessage>();
        while (protocol.TryParseMessage(ref read, binder, out var message))
            parsed.Add(message);

        // Three within the allowance, the one past it, then the rest in a single call: a call per message there
        // cost the server more than the flood did.
        Assert.Equal(5, parsed.Count);
        Assert.All(parsed.Take(3), m => Assert.IsType<PingMessage>(m));
        Assert.All(parsed.Skip(3), m => Assert.Equal(nameof(RoomHub.RateLimited), Assert.IsType<InvocationMessage>(m).Target));
        Assert.True(read.IsEmpty);
    }

    private sealed class NoMethods : IInvocationBinder
    {
        public IReadOnlyList<Type> GetParameterTypes(string methodName) => [];

        public Type GetReturnType(string invocationId) => typeof(object);

        public Type GetStreamItemType(string streamId) => typeof(object);
    }
}
