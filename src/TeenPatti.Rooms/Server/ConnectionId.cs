namespace TeenPatti.Rooms.Server;

/// <summary>A transport's name for one client connection (a SignalR connection id, an in-process number).</summary>
public readonly record struct ConnectionId(string Value)
{
    /// <summary>The transport's own id text, for logs.</summary>
    public override string ToString() => Value;
}
