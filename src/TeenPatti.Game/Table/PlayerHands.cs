using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Table;

/// <summary>Hand comparisons over the networked players of a table.</summary>
public static class PlayerHands
{
    /// <summary>
    /// The player with the best hand among those still in the hand: the greater class, then the strictly greater
    /// high card; ties keep the earlier position, and nobody still in the hand gives position 0. Never inverted.
    /// </summary>
    public static PlayerManagerPun FindWinnerFromAll(PlayerManagerPun[] players)
    {
        ArgumentNullException.ThrowIfNull(players);
        if (players.Length == 0) throw new ArgumentException("No players.", nameof(players));
        int best = 0;
        var bestClass = eCombination.Empty;
        int bestHigh = 0;
        for (int i = 0; i < players.Length; i++)
        {
            var data = players[i].playerData;
            var cls = eCombination.Empty;
            int high = 0;
            if (data.IsStillInHand && data.currentCards.Length == 3)
            {
                cls = CardCombination.GetCombinationFromCard(data.currentCards);
                high = CardCombination.GetHighCard(data.currentCards);
            }
            if (cls > bestClass || (cls == bestClass && high > bestHigh))
            {
                best = i;
                bestClass = cls;
                bestHigh = high;
            }
        }
        return players[best];
    }
}
