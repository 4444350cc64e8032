namespace TeenPatti.Sim;

/// <summary>What one Andar Bahar run plays.</summary>
public sealed record AndarBaharSimOptions(int Rounds, long Seed, int Humans, bool Fast)
{
    /// <summary>Every participant's balance: large enough that nobody runs dry in a long run.</summary>
    public int Money { get; init; } = 100_000_000;
}
