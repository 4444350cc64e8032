using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Client;

/// <summary>A networked object on this client: the same view id on every client of the room.</summary>
public sealed class NetworkObject
{
    internal NetworkObject(NetworkObjectInfo info, int localActor)
    {
        ViewId = info.ViewId;
        Template = info.Template;
        OwnerActor = info.OwnerActor;
        Data = info.Data;
        IsMine = info.OwnerActor == localActor;
    }

    /// <summary>The id that names the object on every client of the room; in its owner's range (see <see cref="ViewIds"/>).</summary>
    public int ViewId { get; }

    /// <summary>Name of the template the object was created from; each client builds its copy from it.</summary>
    public string Template { get; }

    /// <summary>Actor number of the client that created the object; with the master client, the only one that may destroy it.</summary>
    public int OwnerActor { get; }

    /// <summary>Instantiation data given by the creator.</summary>
    public IReadOnlyList<RpcArg> Data { get; }

    /// <summary>True on the client that created (owns) the object.</summary>
    public bool IsMine { get; }

    /// <summary>Where the calls on this view go; the game sets it in its instantiation callback.</summary>
    public IRpcReceiver? Receiver { get; set; }

    /// <summary>Anything the game wants to hang on the object (its component).</summary>
    public object? Tag { get; set; }
}
