using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Rules;

/// <summary>A deck whose draws come out in a chosen order: each draw picks the next named card wherever it lies.</summary>
public sealed class DeckPicker
{
    private readonly Queue<CardData> _wanted = new();

    public DeckPicker(eTable table)
    {
        Deck = new DeckManager(new ScriptedRandom((_, _) => IndexOfNext()));
        Deck.NewDeck(table);
    }

    public DeckManager Deck { get; }

    /// <summary>Names the next cards to come out, in order ("4S", "13H").</summary>
    public DeckPicker Then(params string[] cards)
    {
        foreach (string card in cards)
            _wanted.Enqueue(HandNotation.Card(card));
        return this;
    }

    private int IndexOfNext()
    {
        CardData wanted = _wanted.Dequeue();
        int index = Deck.currentDeck.FindIndex(c => c.suitCard == wanted.suitCard && c.rankCard == wanted.rankCard);
        return index >= 0 ? index : throw new InvalidOperationException($"{wanted} is no longer in the deck.");
    }
}
