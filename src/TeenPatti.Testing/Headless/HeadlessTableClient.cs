using TeenPatti.Client;
using TeenPatti.Game.Net;
using TeenPatti.Game.Profile;
using TeenPatti.Game.Table;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.InProcess;

namespace TeenPatti.Testing.Headless;

/// <summary>One game client at a headless table: its context, profile, room client and table controller.</summary>
public sealed class HeadlessTableClient : IDisposable
{
    internal HeadlessTableClient(string name, GameContext context, PlayerSave profile, RoomClient room, RoomClientLink link,
        InProcessTransport transport)
    {
        Name = name;
        Context = context;
        Profile = profile;
        Room = room;
        Link = link;
        Transport = transport;
    }

    public string Name { get; }
    public GameContext Context { get; }
    public PlayerSave Profile { get; }
    public RoomClient Room { get; }
    public RoomClientLink Link { get; }

    /// <summary>This client's end of the link to the in-process host: delays, drops and silence are set here.</summary>
    public InProcessTransport Transport { get; }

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
