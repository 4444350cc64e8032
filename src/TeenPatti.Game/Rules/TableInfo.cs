namespace TeenPatti.Game.Rules;

/// <summary>A table's limits; 0 means "no limit". Field order is the wire order.</summary>
public struct TableInfo
{
    /// <summary>Own turn at whose start a still-blind player is made seen.</summary>
    public int blindLimit;

    /// <summary>Highest stake a player may double the bet to.</summary>
    public int chalLimit;

    /// <summary>Pot size at or above which the hand ends in a showdown.</summary>
    public int potLimit;

    /// <summary>The boot each player puts in at the deal, and the opening stake.</summary>
    public int startBoot;

    public TableInfo(int blindLimit, int chalLimit, int potLimit, int startBoot)
    {
        this.blindLimit = blindLimit;
        this.chalLimit = chalLimit;
        this.potLimit = potLimit;
        this.startBoot = startBoot;
    }

    /// <summary>The limits of every limited variant.</summary>
    public static readonly TableInfo Standard = new(4, 12800, 100000, 100);

    /// <summary>The limits of <see cref="eTable.NoLimit"/>: only the boot.</summary>
    public static readonly TableInfo NoLimit = new(0, 0, 0, 100);

    /// <summary>No limits and no boot: the table was set up without a variant.</summary>
    public static readonly TableInfo None = default;

    /// <summary>The limits a table of the given variant is set up with.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value names no variant.</exception>
    public static TableInfo ForTable(eTable table) => table switch
    {
        eTable.None => None,
        eTable.NoLimit => NoLimit,
        eTable.Standard or eTable.Joker or eTable.Private or eTable.Muflis or eTable.Ak47
            or eTable.Royal or eTable.PotBlind or eTable.AndarBahar => Standard,
        _ => throw new ArgumentOutOfRangeException(nameof(table), table, "Unknown table variant."),
    };

    public override readonly string ToString() =>
        $"blind {blindLimit}, chaal {chalLimit}, pot {potLimit}, boot {startBoot}";
}
