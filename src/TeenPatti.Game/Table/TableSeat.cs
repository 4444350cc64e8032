namespace TeenPatti.Game.Table;

/// <summary>One of the five seats: its place in the list, name (the same on every client), order and occupied flag.</summary>
public sealed class TableSeat
{
    /// <summary>Seats at a table.</summary>
    public const int SeatCount = 5;

    /// <summary>The seat names of a client without seat views; the table screen's seats carry the same names.</summary>
    public static string DefaultSeatName(int index) => "Player" + index;

    public TableSeat(int index, string name, int idOrder)
    {
        Index = index;
        Name = name;
        IdOrder = idOrder;
    }

    public int Index { get; }
    public string Name { get; }
    public int IdOrder { get; }

    /// <summary>Taken, as the master client sees it.</summary>
    public bool IsFull { get; internal set; }
}
