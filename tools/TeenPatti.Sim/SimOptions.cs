using TeenPatti.Rules;

namespace TeenPatti.Sim;

/// <summary>What one simulator run plays.</summary>
public sealed record SimOptions(eTable Variant, int Hands, long Seed, int Humans, bool Fast)
{
    /// <summary>Every human's balance: large enough that nobody runs dry in a long run.</summary>
    public int HumanMoney { get; init; } = 100_000_000;
}
