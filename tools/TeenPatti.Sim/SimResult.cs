namespace TeenPatti.Sim;

/// <summary>The outcome of a run, and its closing line.</summary>
public sealed record SimResult(int Hands, double Seconds, bool Conserved, int DivergentRecords, double VirtualSeconds)
{
    public double HandsPerSecond => Seconds > 0 ? Hands / Seconds : 0;

    /// <summary>The exit code: 0 when all <paramref name="expectedHands"/> were played, chips conserved and no record diverged.</summary>
    public int ExitCode(int expectedHands) => Conserved && DivergentRecords == 0 && Hands == expectedHands ? 0 : 1;

    public string Line() => FormattableString.Invariant(
        $"hands={Hands} hands_per_sec={HandsPerSecond:F0} conserved={(Conserved ? "true" : "false")} divergent_records={DivergentRecords}");
}
