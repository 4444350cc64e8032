namespace TeenPatti.Rooms.Server;

/// <summary>A message-rate allowance: <c>burst</c> messages at once, refilled at <c>ratePerSecond</c>. Not thread-safe.</summary>
internal sealed class TokenBucket
{
    private readonly double burst;
    private readonly double ratePerSecond;
    private double tokens;
    private long lastTimestamp;

    public TokenBucket(double burst, double ratePerSecond, long now)
    {
        this.burst = burst;
        this.ratePerSecond = ratePerSecond;
        tokens = burst;
        lastTimestamp = now;
    }

    public bool TryTake(TimeProvider time, long now)
    {
        var elapsed = time.GetElapsedTime(lastTimestamp, now).TotalSeconds;
        lastTimestamp = now;
        if (elapsed > 0)
        {
            tokens = Math.Min(burst, tokens + (elapsed * ratePerSecond));
        }

        if (tokens < 1)
        {
            return false;
        }

        tokens -= 1;
        return true;
    }
}
