/*
 * Checks which server node is used, first for room links and then for leaderboard requests.
 * NodeRotation keeps its current node until Lost is called, while CurrentNodeHandler asks its
 * callback for the node at each send. Recorder ends the handler chain, so no request reaches a
 * network.
 */
using System.Net;
using TeenPatti.Client.Session;

namespace TeenPatti.Tests.Client.Session;

public sealed class ClusterNodesTest
{
    [Fact]
    public void Links_stay_on_a_node_until_it_is_lost_then_go_to_the_next_the_first_given_first()
    {
        var a = new Uri("http://a:1");
        var b = new Uri("http://b:2");
        // Starting on b, the last in the list, makes the first loss wrap round to a and the second
        // go on to b.
        var rotation = new NodeRotation(b, [a, b]);
        Assert.Equal([b, b], new[] { rotation.Current, rotation.Current });
        rotation.Lost();
        Assert.Equal(a, rotation.Current);
        rotation.Lost();
        Assert.Equal(b, rotation.Current);
    }

    [Fact]
    public async Task Leaderboard_requests_go_to_the_node_the_room_connection_is_on()
    {
        Uri? node = null;
        var seen = new List<Uri>();
        using var http = new HttpClient(new CurrentNodeHandler(() => node) { InnerHandler = new Recorder(seen) })
        {
            BaseAddress = new Uri("http://a:1"),
        };
        // With node still null the request keeps the BaseAddress host; once node is set, the same
        // client goes to b:2 with path and query unchanged.
        await http.GetAsync("/leaderboard/x/top?count=3");
        node = new Uri("http://b:2");
        await http.GetAsync("/leaderboard/x/top?count=3");
        Assert.Equal([new Uri("http://a:1/leaderboard/x/top?count=3"), new Uri("http://b:2/leaderboard/x/top?count=3")], seen);
    }

    private sealed class Recorder(List<Uri> seen) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            seen.Add(request.RequestUri!);
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK));
        }
    }
}
