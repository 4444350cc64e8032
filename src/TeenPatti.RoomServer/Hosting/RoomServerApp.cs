using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Options;
using TeenPatti.RoomServer.Accounts;
using TeenPatti.RoomServer.Cluster;
using TeenPatti.RoomServer.Identity;
using TeenPatti.RoomServer.Leaderboard;
using TeenPatti.RoomServer.Relay;
using TeenPatti.RoomServer.Video;

namespace TeenPatti.RoomServer.Hosting;

/// <summary>
/// The room server's composition root: settings (appsettings.json, environment, flags), the room relay and its
/// ticker, the leaderboard, the SignalR room hub with its protocol, and the endpoints are all put together here.
/// </summary>
public static class RoomServerApp
{
    // The host's mark that authentication is in the pipeline already (see UseAuthentication).
    private const string AuthenticationInPlace = "__AuthenticationMiddlewareSet";

    /// <summary>The path the room hub answers on.</summary>
    public const string HubPath = "/rooms";

    /// <summary>
    /// Builds the server from command-line arguments (--urls ...). <paramref name="settings"/> override the
    /// configuration files; tests use them to pick a port and shorter time-outs.
    /// </summary>
    public static WebApplication Build(string[] args, IReadOnlyDictionary<string, string?>? settings = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            // appsettings.json sits beside the binary whatever the working folder is.
            ContentRootPath = AppContext.BaseDirectory,
        });
        if (settings is not null)
            builder.Configuration.AddInMemoryCollection(settings);

        var options = builder.Configuration.GetSection(RoomServerOptions.Section).Get<RoomServerOptions>()
                      ?? new RoomServerOptions();
        builder.Services.AddSingleton(options);

        long budget = DescriptorBudget.ForThisProcess();
        var caps = ConnectionCaps.From(builder.Configuration, options, budget);
        // The rate of new sockets over all addresses is off with the per-address caps, as the other rates are (a load test).
        var admission = new ConnectionAdmission(caps.Hub, options.MaxConnectionsPerAddress,
            options.MaxConnectionsPerAddress > 0 ? options.ConnectionBurst : 0, options.ConnectionsPerSecond);
        builder.Services.AddSingleton(caps);
        builder.Services.AddSingleton(admission);
        // Every socket from one address, upgraded or not: half-sent requests from one place cannot take them all.
        var sockets = new ConnectionAdmission(int.MaxValue,
            options.MaxConnectionsPerAddress > 0 && options.MaxHttpConnectionsPerAddress > 0
                ? options.MaxConnectionsPerAddress + options.MaxHttpConnectionsPerAddress
                : 0);
        builder.Services.AddKeyedSingleton(ConnectionAdmission.SocketsKey, sockets);
        var rates = new AddressRates(options);
        builder.Services.AddSingleton(rates);
        builder.WebHost.UseSockets(transport =>
        {
            transport.UnsafePreferInlineScheduling = options.InlineSocketScheduling;
            transport.MaxReadBufferSize = options.MaxReadBufferBytes;
        });
        if (rates.MetersSockets || admission.MetersSockets)
        {
            // Registered after Kestrel's own transport, so Kestrel takes this one: a socket past its address's rate,
            // or past the rate of new sockets over all, is reset at accept and costs nothing further.
            builder.Services.AddSingleton<IConnectionListenerFactory>(provider => new MeteredSocketTransport(rates, admission,
                provider.GetRequiredService<IOptions<SocketTransportOptions>>(), provider.GetRequiredService<ILoggerFactory>()));
        }
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // The rest of Kestrel:Limits as set (time-outs, sizes); the connection counts as worked out above.
            builder.Configuration.GetSection(ConnectionCaps.KestrelLimits).Bind(kestrel.Limits);
            kestrel.Limits.MaxConcurrentConnections = caps.Http;
            kestrel.Limits.MaxConcurrentUpgradedConnections = caps.Hub;
            kestrel.ConfigureEndpointDefaults(listen =>
            {
                if (sockets.MaxPerAddress > 0)
                {
                    listen.Use(next => connection => sockets.OnConnectionAsync(connection, next));
                }
            });
        });
        builder.Services.AddSingleton(TimeProvider.System);
        var identities = new ConnectionIdentities();
        builder.Services.AddSingleton(identities);
        builder.Services.AddHostedService<RoomTicker>();
        builder.Services.AddLeaderboard(builder.Configuration);
        builder.Services.AddVideoRelay(builder.Configuration);
        // With Cluster:Redis set this server is one node of several; without it, the server alone as ever.
        var cluster = builder.Configuration.GetSection(ClusterSettings.Section).Get<ClusterSettings>() ?? new ClusterSettings();
        var redis = cluster.Enabled ? ClusterHosting.ConnectRedis(cluster) : null;
        bool accounts = builder.AddAccounts(redis is null ? null : new SharedAccounts(redis, ClusterHosting.KeyPrefix(cluster)));
        // Metrics on a node of a cluster, or when asked for (RoomServer:Metrics); a server alone pays nothing for them.
        var metrics = cluster.Enabled || options.Metrics;
        if (metrics)
        {
            builder.AddRoomMetrics();
        }

        builder.Services.AddSingleton(provider => new RoomRelay(options, provider.GetRequiredService<TimeProvider>(),
            provider.GetRequiredService<ILoggerFactory>(), provider.GetService<IRoomPlacement>(),
            metrics ? provider.GetRequiredService<System.Diagnostics.Metrics.IMeterFactory>() : null));

        if (cluster.Enabled)
        {
            builder.AddRoomCluster(cluster, redis!,
                builder.Configuration.GetSection(LeaderboardOptions.Section).Get<LeaderboardOptions>() ?? new LeaderboardOptions());
        }

        builder.Services
            .AddSignalR(hub =>
            {
                hub.KeepAliveInterval = TimeSpan.FromSeconds(options.KeepAliveIntervalSeconds);
                hub.ClientTimeoutInterval = TimeSpan.FromSeconds(options.ClientTimeoutSeconds);
                hub.HandshakeTimeout = TimeSpan.FromSeconds(options.HandshakeTimeoutSeconds);
                hub.MaximumReceiveMessageSize = options.MaximumReceiveMessageSize;
                hub.EnableDetailedErrors = options.EnableDetailedErrors;
                // Frames of one connection are handled in the order they came.
                hub.MaximumParallelInvocationsPerClient = 1;
                // MessagePack only: SignalR would otherwise also speak JSON, which no game client uses.
                hub.SupportedProtocols = [StrictHubProtocol.ProtocolName];
            });
        // The relay writes to the hub's connections itself.
        builder.Services.AddSingleton<HubLifetimeManager<RoomHub>, RoomHubConnections>();
        // The only protocol: MessagePack, strict about what a client may send.
        builder.Services.AddSingleton<IHubProtocol, StrictHubProtocol>();

        var app = builder.Build();
        if (caps.Clamped)
        {
            app.Logger.LogWarning(
                "Connection caps lowered to fit {Budget} sockets (the open-file limit): {Hub} room connections, {Http} HTTP",
                budget, caps.Hub, caps.Http);
        }

        app.Use(rates.InvokeAsync);
        // The limiters run timers of their own; the container does not dispose what it was handed.
        app.Lifetime.ApplicationStopped.Register(rates.Dispose);
        app.Lifetime.ApplicationStopped.Register(admission.Dispose);
        var authentication = app.Services.GetService<IAuthenticationSchemeProvider>() is not null;
        app.UseWhen(context => context.Request.Path.StartsWithSegments(HubPath), branch =>
        {
            // The game connects by WebSocket and skips negotiation: a negotiate or long-polling request would only
            // make SignalR hold a connection for whoever asks.
            branch.Use((context, next) =>
            {
                if (IsWebSocketUpgrade(context.Request) && context.Request.Path == HubPath)
                {
                    return next(context);
                }

                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            });
            // Counted before the upgrade, so a refusal is a plain 503 rather than a failed upgrade.
            branch.Use(admission.InvokeAsync);
            // The access token is read by the provider's handlers, which need their middleware to have run. A guest
            // sends none and skips them: what they keep on the request would last as long as its connection.
            if (authentication)
            {
                branch.UseWhen(context => context.Request.Headers.Authorization.Count > 0, withToken => withToken.UseAuthentication());
            }

            // One open connection per account or guest key.
            branch.Use(identities.InvokeAsync);
        });
        // Placed here, not first as the host would: the provider's handlers ran for every request, refused ones
        // included, and were a fifth of the server's work under a flood of them. The hub's requests had theirs above.
        if (authentication)
        {
            app.UseWhen(context => !context.Request.Path.StartsWithSegments(HubPath), other => other.UseAuthentication());
            // The host adds its own authentication at the very front unless told it is in place; the branches above
            // set their mark on copies of the properties, so without this every request was authenticated twice.
            ((IApplicationBuilder)app).Properties[AuthenticationInPlace] = true;
        }

        if (app.Services.GetService<IAuthorizationHandlerProvider>() is not null)
        {
            app.UseAuthorization();
        }
        if (cluster.Enabled)
        {
            // Before the relay's own stopping work below: this node's rooms leave the lobbies before its goodbyes.
            app.MapRoomCluster();
        }
        else
        {
            app.MapGet("/health", () => Results.Text("ok"));
        }

        if (metrics)
        {
            app.MapRoomMetrics();
        }

        app.MapHub<RoomHub>(HubPath, hub => hub.Transports = HttpTransportType.WebSockets);
        app.MapLeaderboard();
        app.MapVideo();
        if (accounts)
            app.MapAccounts();
        var relay = app.Services.GetRequiredService<RoomRelay>();
        // Stopping callbacks run last registered first: registered once everything has started, the goodbyes go
        // out before SignalR closes its connections on the same signal.
        app.Lifetime.ApplicationStarted.Register(() => app.Lifetime.ApplicationStopping.Register(relay.ShutDown));
        return app;
    }

    // SignalR accepts the socket itself, further on; here it is enough to know the request asks for one.
    private static bool IsWebSocketUpgrade(HttpRequest request) =>
        HttpMethods.IsGet(request.Method)
        && string.Equals(request.Headers.Upgrade, "websocket", StringComparison.OrdinalIgnoreCase);
}
