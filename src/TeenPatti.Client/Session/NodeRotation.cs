namespace TeenPatti.Client.Session;

/// <summary>
/// The room server's nodes in turn: links go to the current node until one is lost or cannot be opened, and the
/// next link then goes to the next node (the lobby's backoff spaces the tries). The game's own reconnects, for a
/// new name say, stay where they were.
/// </summary>
internal sealed class NodeRotation
{
    private readonly Uri[] _nodes;
    private int _current;

    public NodeRotation(Uri first, IReadOnlyList<Uri> all)
    {
        _nodes = [first, .. all.Where(n => n != first)];
    }

    public Uri Current => _nodes[Volatile.Read(ref _current) % _nodes.Length];

    /// <summary>The current node was lost: the next link goes to the next one.</summary>
    public void Lost() => Interlocked.Increment(ref _current);
}
