/*
 * Holds the figures of one traffic run and derives its rates from them. LoadRun passes Seconds as
 * the window after the warm-up, the same stretch in which calls and deliveries are counted, so
 * dividing by it gives steady-state rates.
 */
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
    double MaxMs,
    double ServerCpuSeconds)
{
    /// <summary>Server processor time per thousand deliveries, in milliseconds.</summary>
    public double ServerCpuMsPerThousand => Deliveries == 0 ? double.NaN : ServerCpuSeconds * 1000 / (Deliveries / 1000.0);

    public double DeliveriesPerSecond => Deliveries / Seconds;

    /// <summary>
    /// Processor seconds over window seconds give busy cores: 30 over 10 prints server_cores=3.00.
    /// </summary>
    public override string ToString() =>
        $"{Target}: clients={Clients} calls/s={CallsSent / Seconds:F0} deliveries/s={DeliveriesPerSecond:F0} " +
        $"delivered={Deliveries}/{ExpectedDeliveries} send_errors={SendErrors} disconnected={Disconnected} " +
        $"p50_ms={P50Ms:F2} p99_ms={P99Ms:F2} max_ms={MaxMs:F2} server_cores={ServerCpuSeconds / Seconds:F2} " +
        $"server_cpu_ms_per_1k={ServerCpuMsPerThousand:F1}";
}
