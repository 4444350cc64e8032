namespace TeenPatti.Sim;

/// <summary>The outcome of an Andar Bahar run, and its closing line.</summary>
public sealed record AndarBaharSimResult(int Rounds, double Seconds, bool Conserved, int DivergentRecords)
{
    public double RoundsPerSecond => Seconds > 0 ? Rounds / Seconds : 0;

    public string Line() => FormattableString.Invariant(
        $"rounds={Rounds} rounds_per_sec={RoundsPerSecond:F0} conserved={(Conserved ? "true" : "false")} divergent_records={DivergentRecords}");
}
