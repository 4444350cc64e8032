namespace TeenPatti.Rooms.Protocol;

/// <summary>
/// View id ranges. Scene objects (the same in every room) use 1..999; actor n creates its objects with ids
/// n*1000+1 .. n*1000+999, so a client picks a fresh id without asking the service and it is the same everywhere.
/// </summary>
public static class ViewIds
{
    /// <summary>Ids per actor, and the first id that is not a scene id.</summary>
    public const int PerActor = 1000;

    /// <summary>True for an id of a scene object, 1..999, which belongs to no actor.</summary>
    public static bool IsSceneView(int viewId) => viewId is > 0 and < PerActor;

    /// <summary>The actor number whose range holds <paramref name="viewId"/>; 0 for scene ids.</summary>
    public static int OwnerRange(int viewId) => viewId / PerActor;

    /// <summary>True when <paramref name="viewId"/> is in the range of <paramref name="actor"/> (and not its unused id n*1000).</summary>
    public static bool BelongsTo(int viewId, int actor) => actor > 0 && viewId / PerActor == actor && viewId % PerActor != 0;
}
