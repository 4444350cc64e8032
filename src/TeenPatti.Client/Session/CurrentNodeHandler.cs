namespace TeenPatti.Client.Session;

/// <summary>
/// Sends each request to the node the room connection is on now (its scheme, host and port), rather than the
/// first address given: a node checks a leaderboard token against its own connections.
/// </summary>
internal sealed class CurrentNodeHandler : DelegatingHandler
{
    private readonly Func<Uri?> _node;

    public CurrentNodeHandler(Func<Uri?> node) => _node = node;

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (_node() is { } node && request.RequestUri is { IsAbsoluteUri: true } uri)
        {
            request.RequestUri = new UriBuilder(uri) { Scheme = node.Scheme, Host = node.Host, Port = node.Port }.Uri;
        }

        return base.SendAsync(request, cancellationToken);
    }
}
