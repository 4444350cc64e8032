using TeenPatti.Framework;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Table;

/// <summary>
/// A random source for a deck that draws the cards it was told to, in order, and falls back to a seeded draw once
/// the script runs out. Installed as the master's deck so a test can fix the joker card and every pile card.
/// </summary>
internal sealed class DeckScript : IRandom
{
    private readonly Queue<CardData> _next = new();
    private readonly Random _fallback = new(5);

    public DeckScript()
    {
        Deck = new DeckManager(this);
    }

    public DeckManager Deck { get; }

    public int Pending => _next.Count;

    /// <summary>The next cards to draw, by suit and rank.</summary>
    public void Then(params (eCardSuit Suit, int Rank)[] cards)
    {
        foreach (var (suit, rank) in cards) _next.Enqueue(new CardData(suit, rank, true));
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (_next.Count == 0) return _fallback.Next(minInclusive, maxExclusive);
        var card = _next.Dequeue();
        int index = Deck.currentDeck.FindIndex(c => c.suitCard == card.suitCard && c.rankCard == card.rankCard);
        if (index < 0) throw new InvalidOperationException($"{card} is not in the deck any more");
        return index;
    }

    public float Range(float minInclusive, float maxInclusive) => minInclusive;

    public float Value => 0;
}
