using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace TeenPatti.RoomServer.Relay;

/// <summary>
/// The relay's instruments: connections and rooms now, relayed calls (their rate per second is the exporter's
/// rate()), and the time the relay spends on a call from its arrival until it is written to every receiver. With
/// no listener (a server without metrics) they cost a check per call.
/// </summary>
public sealed class RelayMetrics
{
    public const string MeterName = "TeenPatti.RoomServer";

    private readonly Counter<long> _calls;
    private readonly Histogram<double> _relayTime;

    public RelayMetrics(Meter meter, Func<int> connections, Func<int> rooms)
    {
        meter.CreateObservableGauge("teenpatti.room.connections", connections, description: "Room connections open on this node");
        meter.CreateObservableGauge("teenpatti.room.rooms", rooms, description: "Rooms held by this node");
        _calls = meter.CreateCounter<long>("teenpatti.room.relayed_calls", description: "Client frames relayed by this node");
        _relayTime = meter.CreateHistogram<double>("teenpatti.room.relay_time", unit: "ms",
            description: "Time from a frame's arrival until what it caused is written out");
    }

    /// <summary>A timestamp to pass to <see cref="Relayed"/>; 0 when nobody listens.</summary>
    public long Start() => _relayTime.Enabled ? Stopwatch.GetTimestamp() : 0;

    public void Relayed(long started)
    {
        if (_calls.Enabled)
        {
            _calls.Add(1);
        }

        if (started != 0)
        {
            _relayTime.Record(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }
}
