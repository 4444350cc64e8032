namespace TeenPatti.Net;

/// <summary>Who runs a remote call.</summary>
public enum RpcTarget
{
    /// <summary>Every client; the sender runs it at once, inside the send.</summary>
    All,

    /// <summary>Only the master client; the master runs its own at once.</summary>
    MasterClient,

    /// <summary>Every client, the sender too, in the order the service delivers it.</summary>
    AllViaServer,
}
