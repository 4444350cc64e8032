using TeenPatti.Framework;

namespace TeenPatti.Game.Rules;

/// <summary>The master client's deck for the current hand. It is never shuffled: every draw picks at random.</summary>
public sealed class DeckManager
{
    /// <summary>The size of a full deck.</summary>
    public const int deckCount = 52;

    /// <summary>The size of a <see cref="eTable.Royal"/> deck.</summary>
    public const int royalDeckCount = 20;

    private readonly IRandom _random;

    /// <summary>The cards not yet dealt in this hand, in build order minus the cards drawn.</summary>
    public List<CardData> currentDeck { get; } = new(deckCount);

    public DeckManager(IRandom random)
    {
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    /// <summary>Replaces the deck by a full, face-down deck for the variant, whatever the old one still held.</summary>
    public void NewDeck(eTable tableMode)
    {
        currentDeck.Clear();
        for (var suit = eCardSuit.Clubs; suit <= eCardSuit.Spade; suit++)
        {
            for (int rank = 1; rank <= 13; rank++)
            {
                if (tableMode == eTable.Royal && rank != 1 && rank < 10)
                    continue;
                currentDeck.Add(new CardData(suit, rank, isClose: true));
            }
        }
    }

    /// <summary>Removes a uniformly chosen card from the deck and returns it.</summary>
    /// <exception cref="InvalidOperationException">The deck is empty.</exception>
    public CardData GetRandomCard()
    {
        // A deal never needs more than the deck holds; running dry means the caller is broken.
        if (currentDeck.Count == 0)
            throw new InvalidOperationException("The deck is empty.");
        int index = _random.Range(0, currentDeck.Count);
        if ((uint)index >= (uint)currentDeck.Count)
            throw new InvalidOperationException($"The random source gave {index} for a range of {currentDeck.Count}.");
        CardData card = currentDeck[index];
        currentDeck.RemoveAt(index);
        return card;
    }
}
