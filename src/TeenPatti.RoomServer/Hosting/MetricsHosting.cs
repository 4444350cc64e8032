using OpenTelemetry.Metrics;
using TeenPatti.RoomServer.Relay;

namespace TeenPatti.RoomServer.Hosting;

/// <summary>/metrics in Prometheus' text format (OpenTelemetry): the relay's connections, rooms, calls and relay time.</summary>
public static class MetricsHosting
{
    public static void AddRoomMetrics(this WebApplicationBuilder builder) =>
        builder.Services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddMeter(RelayMetrics.MeterName)
            .AddView("teenpatti.room.relay_time", new ExplicitBucketHistogramConfiguration
            {
                // Relay times are well under a millisecond when all is well; the tail is what matters.
                Boundaries = [0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10, 25, 50, 100, 250],
            })
            .AddPrometheusExporter());

    public static void MapRoomMetrics(this WebApplication app) => app.MapPrometheusScrapingEndpoint();
}
