namespace TeenPatti.Sim;

/// <summary>The outcome of an Andar Bahar run, and its closing line.</summary>
public sealed record AndarBaharSimResult(int Rounds, double Seconds, bool Conserved, int DivergentRecords)
{
    /// <summary>With faults on: clients back in their room after a lost link, and stalls past the longest timer.</summary>
    public (int Rejoined, int FrozenTables)? Faults { get; init; }

    public double RoundsPerSecond => Seconds > 0 ? Rounds / Seconds : 0;

    public string Line() => FormattableString.Invariant(
        $"rounds={Rounds} rounds_per_sec={RoundsPerSecond:F0} conserved={(Conserved ? "true" : "false")} divergent_records={DivergentRecords}")
        + (Faults is { } f ? FormattableString.Invariant($" rejoined={f.Rejoined} frozen_tables={f.FrozenTables}") : "");

    /// <summary>The exit code: 0 when all <paramref name="expectedRounds"/> were played, money matched, no record diverged and nothing stalled.</summary>
    public int ExitCode(int expectedRounds) =>
        Conserved && DivergentRecords == 0 && Rounds == expectedRounds && Faults is not { FrozenTables: > 0 } ? 0 : 1;
}
