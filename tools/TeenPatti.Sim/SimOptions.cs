using TeenPatti.Game.Rules;

namespace TeenPatti.Sim;

/// <summary>What one simulator run plays.</summary>
public sealed record SimOptions(eTable Variant, int Hands, long Seed, int Humans, bool Fast)
{
    /// <summary>Every human's balance: large enough that nobody runs dry in a long run.</summary>
    public int HumanMoney { get; init; } = 100_000_000;

    /// <summary>Frames per virtual second: every client runs a frame at this rate.</summary>
    public double FramesPerSecond { get; init; } = 10;

    /// <summary>Every this many hands a human leaves with the home control (every other time the master) and a new
    /// one comes; 0 for none.</summary>
    public int Churn { get; init; }

    /// <summary>Every this many hands a network fault (a human's link dropped or silent, or the master frozen, for 1
    /// to 40 s), at a table that keeps a lost player's place 30 s; 0 for none.</summary>
    public int Faults { get; init; }

    /// <summary>How many hands with divergent records to describe (with the faults injected logged); 0 for none.</summary>
    public int Explain { get; init; }

    /// <summary>Which clients draw their table screen.</summary>
    public string Screens { get; init; } = SimScreens.All;

    /// <summary>Whether every message goes through the wire serializer; otherwise messages pass as objects.</summary>
    public bool Serialize { get; init; }
}
