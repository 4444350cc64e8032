using TeenPatti.Rooms.Video;

namespace TeenPatti.Rooms.Tests.Video;

/// <summary>The server's video messages: several records in one message, read back one by one.</summary>
public sealed class VideoServerMessageTest
{
    private static List<VideoEvent> ReadAll(ReadOnlySpan<byte> message)
    {
        var read = new List<VideoEvent>();
        int offset = 0;
        while (VideoWire.TryReadServerRecord(message, ref offset, out var e))
            read.Add(e);
        return read;
    }

    [Fact]
    public void Arrivals_departures_and_frames_of_several_senders_come_back_in_order()
    {
        var message = new VideoServerMessage();
        message.AddControl(new VideoEvent(VideoEventKind.Joined, 4));
        message.AddControl(new VideoEvent(VideoEventKind.UserJoined, 2));
        message.AddFrame(2, 1_000, [1, 2, 3]);
        message.AddControl(new VideoEvent(VideoEventKind.UserOffline, 3, VideoOfflineReason.Dropped));
        // Larger than the message's first buffer: it grows and keeps what came before.
        message.AddFrame(7, -5, new byte[40_000]);
        message.AddFrame(9, 2_000, []);

        var read = ReadAll(message.Written.Span);

        Assert.Equal(
            [(VideoEventKind.Joined, 4), (VideoEventKind.UserJoined, 2), (VideoEventKind.Frame, 2), (VideoEventKind.UserOffline, 3), (VideoEventKind.Frame, 7), (VideoEventKind.Frame, 9)],
            read.Select(e => (e.Kind, e.Actor)));
        Assert.Equal([1, 2, 3], read[2].Jpeg);
        Assert.Equal(1_000, read[2].CaptureMicros);
        Assert.Equal(VideoOfflineReason.Dropped, read[3].Reason);
        Assert.Equal(40_000, read[4].Jpeg!.Length);
        Assert.Equal(-5, read[4].CaptureMicros);
        Assert.Empty(read[5].Jpeg!);

        message.Clear();
        message.AddFrame(1, 3, [9]);
        Assert.Equal([(VideoEventKind.Frame, 1)], ReadAll(message.Written.Span).Select(e => (e.Kind, e.Actor)));
    }

    public static TheoryData<string, int> Damaged => new()
    {
        // What to do to a message of a departure then a 10-byte frame; how many records still read.
        { "cut inside the frame's picture", 1 },
        { "frame claims more bytes than follow", 1 },
        { "frame claims a negative length", 1 },
        { "unknown kind first", 0 },
        { "cut inside the departure", 0 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_message_yields_the_records_before_the_damage_and_nothing_after(string damage, int records)
    {
        var message = new VideoServerMessage();
        message.AddControl(new VideoEvent(VideoEventKind.UserOffline, 3, VideoOfflineReason.Quit));
        message.AddFrame(2, 1, new byte[10]);
        byte[] bytes = message.Written.ToArray();
        const int frameAt = 6, lengthAt = frameAt + 13;
        bytes = damage switch
        {
            "cut inside the frame's picture" => bytes[..^1],
            "frame claims more bytes than follow" => Patch(bytes, lengthAt, 11),
            "frame claims a negative length" => Patch(bytes, lengthAt, -1),
            "unknown kind first" => [99, .. bytes],
            "cut inside the departure" => bytes[..5],
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };

        Assert.Equal(records, ReadAll(bytes).Count);
    }

    private static byte[] Patch(byte[] bytes, int at, int value)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), value);
        return bytes;
    }
}
