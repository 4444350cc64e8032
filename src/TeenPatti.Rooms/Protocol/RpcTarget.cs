namespace TeenPatti.Rooms.Protocol;

/// <summary>Who runs a remote call.</summary>
public enum RpcTarget
{
    /// <summary>Every client; the sender runs it at once, inside the send, the others when it arrives.</summary>
    All = 0,
    /// <summary>The master client only; when the master sends it, it runs at once, inside the send.</summary>
    MasterClient = 1,
    /// <summary>Every client, the sender too, in the order the service relays it.</summary>
    AllViaServer = 2,
}
