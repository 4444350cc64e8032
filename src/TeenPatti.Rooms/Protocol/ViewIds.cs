namespace TeenPatti.Rooms.Protocol;

/// <summary>
/// View id ranges. Scene objects (the same in every room) use 1..999; actor n creates its objects with ids
/// n*1000+1 .. n*1000+999, so a client picks a fresh id without asking the service and it is the same everywhere.
/// </summary>
public static class ViewIds
{
    /// <summary>Ids per actor, and the first id that is not a scene id.</summary>
    public const int PerActor = 1000;

    public static bool IsSceneView(int viewId) => viewId is > 0 and < PerActor;

    public static int OwnerRange(int viewId) => viewId / PerActor;

    public static bool BelongsTo(int viewId, int actor) => actor > 0 && viewId / PerActor == actor && viewId % PerActor != 0;
}
