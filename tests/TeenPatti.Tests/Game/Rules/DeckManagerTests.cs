/*
 * Checks how a deck is built for each table and how cards are drawn from it. NewDeck must come
 * before any draw; it fills the deck in a fixed order, and the randomness lies in the index asked
 * for at each draw. Tests that need a known card therefore script that index, while the others use
 * a seeded generator. A drawn card leaves the deck, so the valid range shrinks by one each time.
 */
using TeenPatti.Framework;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Rules;

public class DeckManagerTests
{
    /// <summary>
    /// Royal is left out because it has its own, shorter deck.
    /// </summary>
    public static TheoryData<eTable> FullDeckTables() =>
        new(Enum.GetValues<eTable>().Where(t => t != eTable.Royal));

    [Theory]
    [MemberData(nameof(FullDeckTables))]
    public void A_deck_holds_the_52_cards_by_suit_then_rank(eTable table)
    {
        var deck = new DeckManager(new GameRandom(1));

        deck.NewDeck(table);

        // Suits are the outer loop and ranks the inner one, so the sequence runs through Clubs 1
        // to 13 before Diamonds 1. The comparison is ordered, so a shuffled deck would fail.
        var expected = new[] { eCardSuit.Clubs, eCardSuit.Diamonds, eCardSuit.Hearts, eCardSuit.Spade }
            .SelectMany(suit => Enumerable.Range(1, 13).Select(rank => (suit, rank)));
        Assert.Equal(expected, deck.currentDeck.Select(c => (c.suitCard, c.rankCard)));
        Assert.Equal(DeckManager.deckCount, deck.currentDeck.Count);
    }

    [Fact]
    public void A_Royal_deck_holds_four_each_of_Ace_Ten_Jack_Queen_King()
    {
        var deck = new DeckManager(new GameRandom(1));

        deck.NewDeck(eTable.Royal);

        Assert.Equal(20, deck.currentDeck.Count);
        Assert.Equal(
            new[] { (1, 4), (10, 4), (11, 4), (12, 4), (13, 4) },
            deck.currentDeck.GroupBy(c => c.rankCard).Select(g => (g.Key, g.Count())).OrderBy(p => p.Key));
        // With four cards of each rank and no duplicates, each rank must appear once in every
        // suit.
        Assert.Equal(20, deck.currentDeck.Select(c => (c.suitCard, c.rankCard)).Distinct().Count());
    }

    [Theory]
    [InlineData(eTable.Standard)]
    [InlineData(eTable.Royal)]
    public void Every_card_of_a_new_deck_is_face_down_and_its_own_original(eTable table)
    {
        var deck = new DeckManager(new GameRandom(1));

        deck.NewDeck(table);

        Assert.All(deck.currentDeck, c =>
        {
            Assert.True(c.isClose);
            Assert.Equal((c.suitCard, c.rankCard), (c.originalSuitCard, c.originalRankCard));
        });
    }

    [Fact]
    public void A_draw_takes_the_card_at_the_index_the_random_source_gives_and_later_cards_move_up()
    {
        // After the first draw 51 cards are left, so 50 is the last valid index and takes the King
        // of Spades.
        var random = new ScriptedRandom(0, 50, 25);
        var deck = new DeckManager(random);
        deck.NewDeck(eTable.Standard);

        CardData first = deck.GetRandomCard();
        CardData last = deck.GetRandomCard();
        CardData middle = deck.GetRandomCard();

        Assert.Equal((eCardSuit.Clubs, 1), (first.suitCard, first.rankCard));
        Assert.Equal((eCardSuit.Spade, 13), (last.suitCard, last.rankCard));
        // Index 25 of what is left, after the Ace of Clubs went: the 27th card built, the Ace of Hearts.
        Assert.Equal((eCardSuit.Hearts, 1), (middle.suitCard, middle.rankCard));
        Assert.Equal(49, deck.currentDeck.Count);
    }

    [Fact]
    public void A_draw_asks_for_an_index_below_the_cards_left()
    {
        var ranges = new List<(int, int)>();
        // Records each requested range and answers 0, which stays valid as long as a card is left.
        var deck = new DeckManager(new ScriptedRandom((min, max) => { ranges.Add((min, max)); return 0; }));
        deck.NewDeck(eTable.Royal);

        for (int i = 0; i < 3; i++)
            deck.GetRandomCard();

        // The upper bound is exclusive, so it equals the number of cards left: 20, then 19, then
        // 18.
        Assert.Equal(new[] { (0, 20), (0, 19), (0, 18) }, ranges);
    }

    [Theory]
    [InlineData(eTable.Standard, 52)]
    [InlineData(eTable.Royal, 20)]
    public void Drawing_the_whole_deck_gives_every_card_once(eTable table, int size)
    {
        var deck = new DeckManager(new GameRandom(7));
        deck.NewDeck(table);
        var drawn = new List<CardData>();

        for (int n = 1; n <= size; n++)
        {
            drawn.Add(deck.GetRandomCard());
            Assert.Equal(size - n, deck.currentDeck.Count);
        }

        Assert.Equal(size, drawn.Select(c => (c.suitCard, c.rankCard)).Distinct().Count());
        // Drawing from an empty deck throws instead of returning a default card that could pass
        // for a real one.
        Assert.Throws<InvalidOperationException>(() => deck.GetRandomCard());
    }

    [Fact]
    public void A_new_deck_drops_whatever_the_old_one_held()
    {
        var deck = new DeckManager(new GameRandom(3));
        // After one draw the Royal deck holds 19 cards, so appending instead of replacing would
        // give 71, not 52.
        deck.NewDeck(eTable.Royal);
        deck.GetRandomCard();

        deck.NewDeck(eTable.Standard);

        Assert.Equal(52, deck.currentDeck.Count);
    }

    /// <summary>
    /// These are the nearest values outside the valid range of 0 to 51.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(52)]
    public void A_random_source_that_leaves_the_range_is_caught(int index)
    {
        var deck = new DeckManager(new ScriptedRandom(index));
        deck.NewDeck(eTable.Standard);

        Assert.Throws<InvalidOperationException>(() => deck.GetRandomCard());
        // The failed draw must leave the deck complete, with no card removed.
        Assert.Equal(52, deck.currentDeck.Count);
    }
}
