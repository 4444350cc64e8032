namespace TeenPatti.Game.Net;

/// <summary>Which clients may send a remote call; a receiver drops a call from anybody else.</summary>
public enum CallSenders
{
    /// <summary>The client that owns the receiving object.</summary>
    Owner,

    /// <summary>The master client of the room.</summary>
    Master,

    /// <summary>The owner or the master client.</summary>
    OwnerOrMaster,
}
