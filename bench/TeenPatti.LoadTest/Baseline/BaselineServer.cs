/*
 * Builds, but does not start, a web application with the broadcast hub and a plain-text /health
 * route; running it is left to the caller.
 */
namespace TeenPatti.LoadTest.Baseline;

/// <summary>Hosts <see cref="BroadcastHub"/> with the same protocol and limits as the room server.</summary>
public static class BaselineServer
{
    public const string HubPath = "/broadcast";

    public static WebApplication Build(string url)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls(url);
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
        });
        // One hub call at a time per connection keeps a client's broadcasts in order. The load
        // client adds MessagePack too, as both ends must speak it.
        builder.Services.AddSignalR(hub => hub.MaximumParallelInvocationsPerClient = 1).AddMessagePackProtocol();
        var app = builder.Build();
        app.MapGet("/health", () => Results.Text("ok"));
        app.MapHub<BroadcastHub>(HubPath);
        return app;
    }
}
