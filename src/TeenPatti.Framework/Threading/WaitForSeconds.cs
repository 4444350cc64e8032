namespace TeenPatti.Framework.Threading;

/// <summary>Yielded by a coroutine: resume once this many seconds of scaled game time have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(double seconds) => Seconds = seconds;

    public double Seconds { get; }
}
