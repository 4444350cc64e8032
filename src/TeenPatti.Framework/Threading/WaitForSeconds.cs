namespace TeenPatti.Framework.Threading;

/// <summary>Yielded by a coroutine: resume once this many seconds of scaled game time have passed.</summary>
public sealed class WaitForSeconds
{
    /// <summary>A wait of <paramref name="seconds"/> of scaled game time; zero or less resumes in the next frame.</summary>
    public WaitForSeconds(double seconds) => Seconds = seconds;

    /// <summary>Scaled game seconds to wait.</summary>
    public double Seconds { get; }
}
