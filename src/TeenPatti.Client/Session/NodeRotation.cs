namespace TeenPatti.Client.Session;

/// <summary>
/// The room server's nodes in turn: each new link starts at the next one, so a client whose node went away
/// reaches another on its next try (the lobby's backoff spaces the tries).
/// </summary>
internal sealed class NodeRotation
{
    private readonly Uri[] _nodes;
    private int _next;

    public NodeRotation(Uri first, IReadOnlyList<Uri> all)
    {
        _nodes = [first, .. all.Where(n => n != first)];
    }

    public Uri Next() => _nodes[_next++ % _nodes.Length];
}
