using System.Net;
using TeenPatti.Client.Session;

namespace TeenPatti.Tests.Client.Session;

public sealed class ClusterNodesTest
{
    [Fact]
    public void Each_new_link_starts_at_the_next_node_the_first_given_first()
    {
        var a = new Uri("http://a:1");
        var b = new Uri("http://b:2");
        var rotation = new NodeRotation(b, [a, b]);
        Assert.Equal([b, a, b, a], Enumerable.Range(0, 4).Select(_ => rotation.Next()));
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
