namespace TeenPatti.Rooms.Protocol;

/// <summary>How an actor left a room.</summary>
public enum LeaveReason
{
    /// <summary>It asked to leave, or disconnected on purpose.</summary>
    Left = 0,
    /// <summary>Its connection closed.</summary>
    ConnectionLost = 1,
    /// <summary>It went silent past the keep-alive time-out.</summary>
    TimedOut = 2,
    /// <summary>The service closed its connection (rate, malformed or oversized frame).</summary>
    Removed = 3,
}
