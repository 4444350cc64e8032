using System.Collections;
using System.Globalization;
using System.Numerics;
using TeenPatti.Framework.Threading;
using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Table;

/// <summary>
/// The three flights of a seat view: a face-down card from the deal point to its place, a chip from the seat to
/// the pot and a chip from the pot to the seat. Each runs over the five slot layouts in turn, one complete flight
/// per layout, moving once per fixed-rate update; only the shown layout's flight is seen.
/// </summary>
public static class SeatFlights
{
    public const string DealCard = "MovingCloseCardToPlayer";
    public const string GiveMoney = "MovingGiveMoney";
    public const string WinMoney = "MovingWinMoney";

    public const float CardStep = 50f;
    public const float ChipStep = 15f;

    /// <summary>A flight ends when its element is closer than this to its target.</summary>
    public const float Arrival = 2f;

    private static readonly WaitForFixedUpdate NextFixed = new();

    /// <summary>Moves toward a target by at most <paramref name="maxStep"/>, never past it.</summary>
    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        if (distance <= maxStep || distance == 0f)
            return to;
        return from + delta / distance * maxStep;
    }

    internal static IEnumerator MovingCloseCardToPlayer(PlayerUI seat, int numCard)
    {
        for (var k = 0; k < PlayerUI.SlotCount; k++)
        {
            var flying = seat.GetMovingCard(k);
            var target = seat.GetCards(k)![numCard];
            var targetElement = target.Element;
            flying.SetActive(true);
            flying.Position = seat.startCardPositionMove.Position;
            flying.Rotation = targetElement.Rotation;
            // Heard with the flight the player sees, the shown layout's.
            if (k == Math.Max(seat.SlotIndex, 0))
                seat.PlaySound(Sound.SoundCue.Deal);
            while (Vector2.Distance(flying.Position, targetElement.Position) >= Arrival)
            {
                flying.Position = MoveTowards(flying.Position, targetElement.Position, CardStep);
                yield return NextFixed;
            }
            flying.SetActive(false);
            target.Enabled = true;
        }
    }

    internal static IEnumerator MovingGiveMoney(PlayerUI seat)
    {
        var pot = seat.finishMoneyPosition;
        var chips = ChipsOf(seat);
        for (var k = 0; k < PlayerUI.SlotCount; k++)
        {
            var chip = chips[k];
            chip.SetActive(true);
            chip.Position = seat.GetMoney(k).Element.Position;
            while (Vector2.Distance(chip.Position, pot.Position) >= Arrival)
            {
                MoveAllChips(chips, pot.Position);
                yield return NextFixed;
            }
            chip.SetActive(false);
        }
    }

    internal static IEnumerator MovingWinMoney(PlayerUI seat, int currentMoney)
    {
        var pot = seat.finishMoneyPosition;
        var home = seat.Element;
        var chips = ChipsOf(seat);
        for (var k = 0; k < PlayerUI.SlotCount; k++)
        {
            var chip = chips[k];
            chip.SetActive(true);
            chip.Position = pot.Position;
            while (Vector2.Distance(chip.Position, home.Position) >= Arrival)
            {
                MoveAllChips(chips, home.Position);
                yield return NextFixed;
            }
            seat.GetMoney(k).Value = currentMoney.ToString(CultureInfo.InvariantCulture);
            chip.SetActive(false);
        }
    }

    // The chips of all five layouts travel together, so a layout switch half-way shows a chip in flight.
    private static void MoveAllChips(Element[] chips, Vector2 target)
    {
        foreach (var chip in chips)
            chip.Position = MoveTowards(chip.Position, target, ChipStep);
    }

    // Looked up once per flight: a flight moves them every fixed step.
    private static Element[] ChipsOf(PlayerUI seat)
    {
        var chips = new Element[PlayerUI.SlotCount];
        for (var k = 0; k < chips.Length; k++)
            chips[k] = seat.GetMovingMoney(k);
        return chips;
    }
}
