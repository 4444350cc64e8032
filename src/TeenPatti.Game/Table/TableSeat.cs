using TeenPatti.Game.Net;


namespace TeenPatti.Game.Table;

/// <summary>One of the five seats: its name (the same on every client), order, occupied flag and seat view.</summary>
public sealed class TableSeat
{
    /// <summary>Seats at a table.</summary>
    public const int SeatCount = 5;

    /// <summary>The seat names of a client without seat views; the table screen's seats carry the same names.</summary>
    public static string DefaultSeatName(int index) => "Player" + index;

    public TableSeat(string name, int idOrder, ISeatView? view)
    {
        Name = name;
        IdOrder = idOrder;
        View = view;
    }

    public string Name { get; }
    public int IdOrder { get; }
    public ISeatView? View { get; }

    /// <summary>Taken, as the master client sees it; mirrored on the seat view.</summary>
    public bool IsFull
    {
        get => View?.IsFull ?? _isFull;
        set
        {
            _isFull = value;
            View?.SetIsFull(value);
        }
    }

    private bool _isFull;
}
