using System.Text;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Tests.Server;

/// <summary>Through the real server: the name others see is trimmed and composed, and a name that could mislead them is refused.</summary>
public sealed class NicknameTest
{
    public static TheoryData<string, byte[], string?> Names => new()
    {
        { "plain", Hello("Asha"), "Asha" },
        { "spaces around", Hello("  Asha \t"), "Asha" },
        { "decomposed accent", Hello("Rene\u0301"), "Ren\u00e9" },
        { "control character", Hello("As\u0007ha"), null },
        { "right-to-left override", Hello("\u202Eahsa"), null },
        { "isolate", Hello("a\u2066b"), null },
        { "zero-width space", Hello("a\u200Bb"), null },
        { "line separator", Hello("a\u2028b"), null },
        { "lone surrogate", Hello("a\uD800b"), null },
        { "invalid UTF-8", [0x92, 0x00, 0x92, 0xA6, .. "v-test"u8, 0xA3, (byte)'a', 0xC3, 0x28], null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_nickname_is_kept_normalized_or_refused_clearly(string what, byte[] hello, string? shown)
    {
        await using var server = await LoopbackRoomServer.StartAsync();
        await using var socket = await RawHubSocket.ConnectAsync(server.Url);
        await socket.SendFrameAsync(hello);

        if (shown is null)
        {
            Assert.Equal(RoomError.InvalidArguments, (await socket.WaitForAsync<ConnectRejected>()).Reason);
            await Poll.UntilAsync(() => socket.Closed, $"the connection with a {what} closed");
            return;
        }

        await socket.WaitForAsync<ConnectAccepted>();
        await socket.SendAsync(new CreateRoomRequest("name-room", new RoomOptions(MaxPlayers: 5), AutoCleanUp: true));
        using var peer = new TransportProbe(server.Url);
        await peer.EnterRoomAsync("name-room", create: false);
        var joined = await peer.WaitForAsync<RoomJoined>();
        Assert.Contains(joined.Players, p => p.Nickname == shown);
    }

    // What the server receives is what a client's serializer would write, however odd the string.
    private static byte[] Hello(string nickname)
    {
        var name = Encoding.UTF8.GetBytes(nickname);
        if (nickname.Any(char.IsSurrogate))
        {
            // UTF-8 cannot hold a lone surrogate: a client would send its replacement, or these WTF-8 bytes.
            name = [.. Encoding.UTF8.GetBytes(nickname[..1]), 0xED, 0xA0, 0x80, .. Encoding.UTF8.GetBytes(nickname[2..])];
        }

        // [0, ["v-test", name]]: a connect request as an older client writes it.
        return [0x92, 0x00, 0x92, 0xA6, .. "v-test"u8, (byte)(0xA0 | name.Length), .. name];
    }
}
