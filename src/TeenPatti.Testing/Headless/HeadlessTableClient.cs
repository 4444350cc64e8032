using TeenPatti.Client;
using TeenPatti.Game.Net;
using TeenPatti.Game.Profile;
using TeenPatti.Game.Table;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.InProcess;
using TeenPatti.Testing.Rooms;

namespace TeenPatti.Testing.Headless;

/// <summary>One game client at a headless table: its context, profile, room client and table controller.</summary>
public sealed class HeadlessTableClient : IDisposable
{
    internal HeadlessTableClient(string name, GameContext context, PlayerSave profile, RoomClient room, RoomClientLink link)
    {
        Name = name;
        Context = context;
        Profile = profile;
        Room = room;
        Link = link;
    }

    public string Name { get; }
    public GameContext Context { get; }
    public PlayerSave Profile { get; }
    public RoomClient Room { get; }
    public RoomClientLink Link { get; }

    /// <summary>This client's end of its current link to the in-process host: delays, drops and silence are set here.</summary>
    public InProcessTransport Transport { get; private set; } = null!;

    /// <summary>Until then (on the table's clock) this client's network is out: every new link fails to open.</summary>
    public DateTimeOffset OutageUntil { get; set; }

    /// <summary>A frozen client is not stepped (its process stopped) while the clock and the others run on.</summary>
    public bool IsFrozen { get; set; }

    /// <summary>The link closes underneath, and new ones fail for <paramref name="outage"/>.</summary>
    public void Drop(TimeSpan outage, TimeProvider time)
    {
        OutageUntil = time.GetUtcNow() + outage;
        Transport.Drop();
    }

    /// <summary>The link goes quiet without closing (found out only by the keep-alive checks), and new ones fail for <paramref name="outage"/>.</summary>
    public void GoSilent(TimeSpan outage, TimeProvider time)
    {
        OutageUntil = time.GetUtcNow() + outage;
        Transport.GoSilent();
    }

    internal IRoomTransport NewLink(InProcessRoomHost host, TimeProvider time)
    {
        if (time.GetUtcNow() < OutageUntil) return new UnreachableTransport();
        return Transport = host.CreateTransport();
    }

    /// <summary>The table controller, once the table screen is up.</summary>
    public TeenPattiPhoton? Table { get; internal set; }

    /// <summary>The table engine behind the controller.</summary>
    public TableEngine? Engine => Table?.Engine;

    /// <summary>The table screen, when this client draws one.</summary>
    public ITableScreen? Screen { get; internal set; }

    /// <summary>This client's own networked player.</summary>
    public PlayerManagerPun? Me => Table?.LocalPlayer;

    /// <summary>Left the table (cleared from the game, or the room is gone).</summary>
    public bool HasLeft { get; internal set; }

    /// <summary>
    /// The process is stopped (as by SIGSTOP): no frame runs, so nothing is handled or sent, while what the service
    /// sends piles up on the link as it would in the socket.
    /// </summary>
    public bool Frozen { get; set; }

    internal void Frame()
    {
        if (Frozen) return;
        Room.Service();
        Context.Loop.RunFrame();
    }

    public void Dispose()
    {
        Link.Dispose();
        Room.Dispose();
    }
}
