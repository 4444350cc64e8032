using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Table;

/// <summary>The drawn table screen as the controller uses it: seats, their places, the texts, the local controls.</summary>
public interface ITableScreen
{
    /// <summary>The seat view of seat <paramref name="index"/> (0 to 4).</summary>
    ISeatView Seat(int index);

    ISeatView? FindSeatView(string name);

    /// <summary>Moves seat view <paramref name="seatIndex"/> under the screen anchor of <paramref name="place"/>.</summary>
    void PlaceSeat(int seatIndex, int place);

    ITableTexts Hud { get; }

    /// <summary>Switches the screen between the Teen Patti and the Andar Bahar layout.</summary>
    void ApplyVariant(eTable table);

    /// <summary>The table and background pictures of the variant.</summary>
    void ApplyTableBackground(eTable table);

    void ShowShareButton();

    /// <summary>Adds the local player's controls to his networked player.</summary>
    ILocalControls CreateLocalControls(PlayerManagerPun player);
}
