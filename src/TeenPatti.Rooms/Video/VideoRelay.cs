using System.Collections.Concurrent;
using TeenPatti.Rooms.Server;

namespace TeenPatti.Rooms.Video;

/// <summary>
/// The video channels of the rooms: one per room, its members the actors of that room who opened a video
/// connection. A frame goes to every other member of the sender's channel, stamped with the sender's actor
/// number; frames over the size or rate caps are dropped. Thread-safe.
/// </summary>
public sealed class VideoRelay
{
    private readonly ConcurrentDictionary<(string Version, string Room), VideoChannel> _channels = new();
    private readonly Func<string, string, int, bool> _isInRoom;
    private readonly TimeProvider _time;

    /// <param name="limits">The caps of one sender.</param>
    /// <param name="time">The clock of the rate caps.</param>
    /// <param name="isInRoom">Whether an actor (game version, room, actor) is in its room: only those are kept in its channel.</param>
    public VideoRelay(VideoRelayLimits limits, TimeProvider time, Func<string, string, int, bool> isInRoom)
    {
        Limits = limits.Validate();
        _time = time;
        _isInRoom = isInRoom;
    }

    /// <summary>The caps of one sender.</summary>
    public VideoRelayLimits Limits { get; }

    /// <summary>Members of all channels.</summary>
    public int Streams => _channels.Values.Sum(c => Volatile.Read(ref c.Members).Length);

    /// <summary>
    /// Puts <paramref name="actor"/> into the channel of <paramref name="room"/>; null when he is not in that room.
    /// An earlier member of the same actor is put out. The new member hears who is there; the others hear of him.
    /// </summary>
    public VideoMember? Join(string gameVersion, string room, int actor, IVideoPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        if (!_isInRoom(gameVersion, room, actor))
        {
            return null;
        }

        while (true)
        {
            var channel = _channels.GetOrAdd((gameVersion, room), key => new VideoChannel(key.Version, key.Room));
            VideoMember? replaced = null;
            VideoMember member;
            lock (channel.Gate)
            {
                if (!_channels.TryGetValue((gameVersion, room), out var current) || current != channel)
                {
                    continue;
                }

                member = new VideoMember(channel, actor, peer,
                    new TokenBucket(Limits.FrameBurst, Limits.FramesPerSecond, _time.GetTimestamp()));
                var members = channel.Members;
                replaced = Array.Find(members, m => m.Actor == actor);
                var others = members.Where(m => m.Actor != actor).ToArray();
                channel.Members = [.. others, member];
                if (replaced is not null)
                {
                    replaced.HasLeft = true;
                    replaced.Peer.Deliver(new VideoEvent(VideoEventKind.Closed, actor, VideoOfflineReason.Removed));
                }

                peer.Deliver(new VideoEvent(VideoEventKind.Joined, actor));
                foreach (var other in others)
                {
                    if (replaced is not null)
                    {
                        other.Peer.Deliver(new VideoEvent(VideoEventKind.UserOffline, actor, VideoOfflineReason.Removed));
                    }

                    other.Peer.Deliver(new VideoEvent(VideoEventKind.UserJoined, actor));
                    peer.Deliver(new VideoEvent(VideoEventKind.UserJoined, other.Actor));
                }
            }

            return member;
        }
    }

    /// <summary>Takes <paramref name="member"/> out of his channel; the others hear why.</summary>
    public void Leave(VideoMember member, VideoOfflineReason reason)
    {
        var channel = member.Channel;
        lock (channel.Gate)
        {
            if (member.HasLeft)
            {
                return;
            }

            member.HasLeft = true;
            var rest = channel.Members.Where(m => m != member).ToArray();
            channel.Members = rest;
            foreach (var other in rest)
            {
                other.Peer.Deliver(new VideoEvent(VideoEventKind.UserOffline, member.Actor, reason));
            }

            if (rest.Length == 0)
            {
                _channels.TryRemove(new KeyValuePair<(string, string), VideoChannel>((channel.GameVersion, channel.Room), channel));
            }
        }
    }

    /// <summary>
    /// One frame of <paramref name="sender"/>'s camera to the others of his channel. <paramref name="jpeg"/> is
    /// handed on as it is, to every receiver: the caller gives up the array.
    /// </summary>
    public VideoPublish Publish(VideoMember sender, long captureMicros, byte[] jpeg)
    {
        ArgumentNullException.ThrowIfNull(jpeg);
        return Publish(sender, captureMicros, jpeg, jpeg);
    }

    /// <summary>
    /// One frame of <paramref name="sender"/>'s camera to the others of his channel, copied: into the sender's
    /// <see cref="VideoMember.Latest"/> for receivers that are <see cref="IVideoFrameListener"/>s, into one
    /// array shared by the others.
    /// </summary>
    public VideoPublish Publish(VideoMember sender, long captureMicros, ReadOnlySpan<byte> jpeg) => Publish(sender, captureMicros, jpeg, null);

    private VideoPublish Publish(VideoMember sender, long captureMicros, ReadOnlySpan<byte> jpeg, byte[]? array)
    {
        ArgumentNullException.ThrowIfNull(sender);
        if (sender.HasLeft)
        {
            return VideoPublish.NotJoined;
        }

        if (jpeg.Length > Limits.MaxFrameBytes)
        {
            sender.Refused++;
            return VideoPublish.TooLarge;
        }

        // One sender's frames come from one connection's read loop, so its bucket is not shared.
        if (!sender.Rate.TryTake(_time, _time.GetTimestamp()))
        {
            sender.Refused++;
            return VideoPublish.TooFast;
        }

        sender.Relayed++;
        var members = Volatile.Read(ref sender.Channel.Members);
        bool latestWritten = false;
        foreach (var member in members)
        {
            if (member == sender)
            {
                continue;
            }

            if (member.Peer is IVideoFrameListener listener)
            {
                if (!latestWritten)
                {
                    sender.Latest.Write(captureMicros, jpeg);
                    latestWritten = true;
                }

                listener.FrameWaiting(sender);
            }
            else
            {
                array ??= jpeg.ToArray();
                member.Peer.Deliver(new VideoEvent(VideoEventKind.Frame, sender.Actor, CaptureMicros: captureMicros, Jpeg: array));
            }
        }

        return VideoPublish.Relayed;
    }

    /// <summary>Counts a frame of <paramref name="sender"/> that was too large to be read whole, and so dropped.</summary>
    public void Oversized(VideoMember sender) => sender.Refused++;

    /// <summary>Puts out every member who is no longer in his room (left it, or lost his room connection).</summary>
    public void Sweep()
    {
        foreach (var channel in _channels.Values)
        {
            foreach (var member in Volatile.Read(ref channel.Members))
            {
                if (!_isInRoom(channel.GameVersion, channel.Room, member.Actor))
                {
                    Leave(member, VideoOfflineReason.Removed);
                    member.Peer.Deliver(new VideoEvent(VideoEventKind.Closed, member.Actor, VideoOfflineReason.Removed));
                }
            }
        }
    }
}
