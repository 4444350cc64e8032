namespace TeenPatti.Sim;

/// <summary>The outcome of a run, and its closing line.</summary>
public sealed record SimResult(int Hands, double Seconds, bool Conserved, int DivergentRecords, double VirtualSeconds)
{
    /// <summary>With faults on: clients back in their room after a lost link, and stalls past the longest timer.</summary>
    public (int Rejoined, int FrozenTables)? Faults { get; init; }

    public double HandsPerSecond => Seconds > 0 ? Hands / Seconds : 0;

    /// <summary>The exit code: 0 when all <paramref name="expectedHands"/> were played, chips conserved and no record diverged.</summary>
    public int ExitCode(int expectedHands) =>
        Conserved && DivergentRecords == 0 && Hands == expectedHands && Faults is not { FrozenTables: > 0 } ? 0 : 1;

    public string Line() => FormattableString.Invariant(
        $"hands={Hands} hands_per_sec={HandsPerSecond:F0} conserved={(Conserved ? "true" : "false")} divergent_records={DivergentRecords}")
        + (Faults is { } f ? FormattableString.Invariant($" rejoined={f.Rejoined} frozen_tables={f.FrozenTables}") : "");
}
