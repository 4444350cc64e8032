namespace TeenPatti.Rooms.Server;

/// <summary>A rate allowance: <c>burst</c> messages (or bytes) at once, refilled at <c>ratePerSecond</c>. Not thread-safe.</summary>
internal sealed class TokenBucket
{
    private readonly double _burst;
    private readonly double _ratePerSecond;
    private double _tokens;
    private long _lastTimestamp;

    public TokenBucket(double burst, double ratePerSecond, long now)
    {
        _burst = burst;
        _ratePerSecond = ratePerSecond;
        _tokens = burst;
        _lastTimestamp = now;
    }

    public bool TryTake(TimeProvider time, long now, double amount = 1)
    {
        var elapsed = time.GetElapsedTime(_lastTimestamp, now).TotalSeconds;
        _lastTimestamp = now;
        if (elapsed > 0)
        {
            _tokens = Math.Min(_burst, _tokens + (elapsed * _ratePerSecond));
        }

        if (_tokens < amount)
        {
            return false;
        }

        _tokens -= amount;
        return true;
    }
}
