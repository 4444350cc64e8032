using TeenPatti.Game.Rules;

namespace TeenPatti.Client.Table;

/// <summary>The hand class as the seat view writes it: the enumerator name in capitals, empty for no hand.</summary>
public static class CombinationText
{
    public static string Of(eCombination combination) => combination switch
    {
        eCombination.Empty => "",
        eCombination.StraightFlush => "STRAIGHT FLUSH",
        _ => combination.ToString().ToUpperInvariant(),
    };
}
