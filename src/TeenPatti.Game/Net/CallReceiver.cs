namespace TeenPatti.Game.Net;

/// <summary>The kind of object a remote call is addressed to.</summary>
public enum CallReceiver
{
    /// <summary>A participant's networked player.</summary>
    NetworkedPlayer,

    /// <summary>The table controller, a scene object with a fixed view id.</summary>
    TableController,
}
