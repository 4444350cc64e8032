namespace TeenPatti.Game.Net;

/// <summary>The room service's reports about lost links that may come back, as the table consumes them.</summary>
public interface IRoomRejoinEvents
{
    /// <summary>This client's link was lost; it keeps the table and is getting back into the room.</summary>
    void OnConnectionInterrupted();

    /// <summary>This client is back in the room as the same actor.</summary>
    void OnRejoined();

    /// <summary>Another actor lost its link and keeps its place for now.</summary>
    void OnPlayerAway(int actor);

    /// <summary>An actor that was away is back.</summary>
    void OnPlayerReturned(int actor);
}
