/*
 * Gives clients in the host's process a video link that calls the relay directly. Open redeems a
 * ticket and joins the relay with a new link as its peer. Send then publishes under that
 * membership, while events handed to Deliver wait in the link's inbox until the client polls
 * TryReceive.
 */
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Video;

namespace TeenPatti.Rooms.InProcess;

/// <summary>The in-process host's video channels: links that put frames straight into the host's relay.</summary>
public sealed class InProcessVideoChannels : IVideoChannels
{
    private readonly VideoTickets _tickets;

    internal InProcessVideoChannels(VideoRelay relay, VideoTickets tickets)
    {
        Relay = relay;
        _tickets = tickets;
    }

    /// <summary>The relay behind the links; tests read its members.</summary>
    public VideoRelay Relay { get; }

    /// <inheritdoc />
    public IVideoLink Open(VideoTicketGranted ticket)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        var link = new Link(Relay);
        // Version and actor come from the redeemed ticket, not the caller's record, whose Room
        // must match too: a ticket redeemed for room A but presented with room B never joins.
        if (_tickets.TryRedeem(ticket.Ticket, out var version, out var room, out var actor) && room == ticket.Room)
        {
            link.Member = Relay.Join(version, room, actor, link);
        }

        if (link.Member is null)
        {
            // A refused ticket or join neither throws nor returns null; the caller learns of it by
            // polling this event.
            link.Deliver(new VideoEvent(VideoEventKind.Closed, ticket.Actor, VideoOfflineReason.Removed));
        }

        return link;
    }

    private sealed class Link(VideoRelay relay) : IVideoLink, IVideoPeer
    {
        private readonly VideoInbox _inbox = new();

        public VideoMember? Member { get; set; }

        public void Deliver(in VideoEvent e) => _inbox.Put(e);

        public void Send(long captureMicros, byte[] jpeg)
        {
            if (Member is { } member)
            {
                relay.Publish(member, captureMicros, jpeg);
            }
        }

        public bool TryReceive(out VideoEvent e) => _inbox.TryTake(out e);

        public void Dispose()
        {
            if (Member is { } member)
            {
                relay.Leave(member, VideoOfflineReason.Quit);
            }

            // Makes a second Dispose skip Leave and a later Send drop its frame.
            Member = null;
        }
    }
}
