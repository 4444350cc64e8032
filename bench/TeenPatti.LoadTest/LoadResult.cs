namespace TeenPatti.LoadTest;

/// <summary>What one traffic run measured.</summary>
public sealed record LoadResult(
    string Target,
    int Clients,
    double Seconds,
    long CallsSent,
    long Deliveries,
    long ExpectedDeliveries,
    long SendErrors,
    int Disconnected,
    double P50Ms,
    double P99Ms,
    double MaxMs)
{
    public double DeliveriesPerSecond => Deliveries / Seconds;

    public override string ToString() =>
        $"{Target}: clients={Clients} calls/s={CallsSent / Seconds:F0} deliveries/s={DeliveriesPerSecond:F0} " +
        $"delivered={Deliveries}/{ExpectedDeliveries} send_errors={SendErrors} disconnected={Disconnected} " +
        $"p50_ms={P50Ms:F2} p99_ms={P99Ms:F2} max_ms={MaxMs:F2}";
}
