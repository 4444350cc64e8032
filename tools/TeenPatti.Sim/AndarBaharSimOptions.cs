namespace TeenPatti.Sim;

/// <summary>What one Andar Bahar run plays.</summary>
public sealed record AndarBaharSimOptions(int Rounds, long Seed, int Humans)
{
    /// <summary>Frames per virtual second: every client runs a frame at this rate.</summary>
    public double FramesPerSecond { get; init; } = 10;

    /// <summary>Which clients draw their table screen (<see cref="SimScreens"/>).</summary>
    public string Screens { get; init; } = SimScreens.All;

    /// <summary>Whether every message goes through the wire serializer; otherwise messages pass as objects.</summary>
    public bool Serialize { get; init; }

    /// <summary>Every N rounds a human leaves (every other time the master, who hands the table over) and another comes; 0 for none.</summary>
    public int Churn { get; init; }

    /// <summary>Every N rounds a network fault (a human's link dropped or silent, or the master frozen, for 1 to 40 s),
    /// at a table that keeps a lost player's place 30 s; 0 for none.</summary>
    public int Faults { get; init; }

    /// <summary>How many rounds with divergent records to describe (with the faults injected logged); 0 for none.</summary>
    public int Explain { get; init; }

    /// <summary>Every participant's balance: large enough that nobody runs dry in a long run.</summary>
    public int Money { get; init; } = 100_000_000;
}
