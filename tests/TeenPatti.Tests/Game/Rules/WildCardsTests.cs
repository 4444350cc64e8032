/*
 * Deals cards through WildCards.ChooseCard and checks when a drawn card becomes a joker, where a
 * wild card waits, and how many cards leave the deck. The early tests script the draws, so each
 * outcome can be traced by hand; the last one runs many seeded deals and checks the same rules on
 * every hand. The slots from NewCacheCards are shared by the whole deal, one for each seat: a wild
 * card met in one round sits there until the seat's third round. Calls must therefore go round by
 * round with the same deck and slots.
 */
using TeenPatti.Framework;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Rules;

public class WildCardsTests
{
    /// <summary>
    /// Puts the face a card shows beside the face it was drawn with. A joker shows suit Joker and
    /// rank 15, so only the last two values tell which card it was made from.
    /// </summary>
    private static (eCardSuit, int, eCardSuit, int) Fields(CardData c) =>
        (c.suitCard, c.rankCard, c.originalSuitCard, c.originalRankCard);

    [Theory]
    [InlineData("1S")]
    [InlineData("13D")]
    [InlineData("4H")]
    [InlineData("7C")]
    [InlineData("9C")]
    public void At_a_Joker_table_the_third_card_is_a_joker_made_from_the_card_drawn(string drawn)
    {
        // The first two draws are ordinary cards and must come back unchanged. The third varies
        // over wild and plain ranks such as 9C, because at this table the round alone makes the
        // joker, not the rank.
        var picker = new DeckPicker(eTable.Joker).Then("2C", "12D", drawn);
        CardData[] slots = WildCards.NewCacheCards(5);

        CardData first = WildCards.ChooseCard(eTable.Joker, picker.Deck, slots, 2, 0);
        CardData second = WildCards.ChooseCard(eTable.Joker, picker.Deck, slots, 2, 1);
        CardData third = WildCards.ChooseCard(eTable.Joker, picker.Deck, slots, 2, 2);

        CardData original = HandNotation.Card(drawn);
        Assert.Equal((eCardSuit.Clubs, 2, eCardSuit.Clubs, 2), Fields(first));
        Assert.Equal((eCardSuit.Diamonds, 12, eCardSuit.Diamonds, 12), Fields(second));
        Assert.Equal((eCardSuit.Joker, 15, original.suitCard, original.rankCard), Fields(third));
        Assert.True(third.isClose);
    }

    [Fact]
    public void At_an_Ak47_table_wild_draws_are_set_aside_and_the_last_one_comes_back_as_the_joker()
    {
        // A Four then a King come up for this seat in the first round: both are set aside, the King replacing the
        // Four, which leaves play.
        var picker = new DeckPicker(eTable.Ak47).Then("4S", "13H", "2C", "9D");
        CardData[] slots = WildCards.NewCacheCards(3);

        // This one call uses up three draws: 4S goes to the slot, 13H takes its place, and 2C is
        // the first card that may be handed out.
        CardData first = WildCards.ChooseCard(eTable.Ak47, picker.Deck, slots, 1, 0);
        CardData second = WildCards.ChooseCard(eTable.Ak47, picker.Deck, slots, 1, 1);
        CardData third = WildCards.ChooseCard(eTable.Ak47, picker.Deck, slots, 1, 2);

        Assert.Equal((eCardSuit.Clubs, 2, eCardSuit.Clubs, 2), Fields(first));
        Assert.Equal((eCardSuit.Diamonds, 9, eCardSuit.Diamonds, 9), Fields(second));
        Assert.Equal((eCardSuit.Joker, 15, eCardSuit.Hearts, 13), Fields(third));
        Assert.True(third.isClose);
        // The replaced Four must not go back into the deck, or it could be dealt again later in
        // the same deal.
        Assert.DoesNotContain(picker.Deck.currentDeck, c => c.suitCard == eCardSuit.Spade && c.rankCard == 4);
        // Four draws; the third card came from the slot, not the deck.
        Assert.Equal(48, picker.Deck.currentDeck.Count);
    }

    [Theory]
    [InlineData("9H", eCardSuit.Hearts, 9)]
    [InlineData("7S", eCardSuit.Joker, 15)]
    [InlineData("1D", eCardSuit.Joker, 15)]
    public void At_an_Ak47_table_with_nothing_set_aside_the_third_draw_is_a_joker_only_when_wild(
        string drawn, eCardSuit suit, int rank)
    {
        // Two plain cards keep the seat's slot empty up to round 2, so the third draw decides by
        // itself: 9H stays 9H, while 7S becomes a joker that still carries Spades 7.
        var picker = new DeckPicker(eTable.Ak47).Then("2C", "3C", drawn);
        CardData[] slots = WildCards.NewCacheCards(2);

        WildCards.ChooseCard(eTable.Ak47, picker.Deck, slots, 0, 0);
        WildCards.ChooseCard(eTable.Ak47, picker.Deck, slots, 0, 1);
        CardData third = WildCards.ChooseCard(eTable.Ak47, picker.Deck, slots, 0, 2);

        CardData original = HandNotation.Card(drawn);
        Assert.Equal((suit, rank, original.suitCard, original.rankCard), Fields(third));
    }

    [Fact]
    public void At_an_Ak47_table_a_set_aside_card_belongs_to_its_own_seat()
    {
        // Seat 0 draws 7H, which is set aside, and gets 5C. Seat 1 then asks for a third card with
        // its own slot empty and gets 6C as drawn. Seat 0's third card is made from its 7H, so 8D
        // is not needed.
        var picker = new DeckPicker(eTable.Ak47).Then("7H", "5C", "6C", "8D");
        CardData[] slots = WildCards.NewCacheCards(2);

        WildCards.ChooseCard(eTable.Ak47, picker.Deck, slots, 0, 0);
        CardData otherSeatThird = WildCards.ChooseCard(eTable.Ak47, picker.Deck, slots, 1, 2);
        CardData ownThird = WildCards.ChooseCard(eTable.Ak47, picker.Deck, slots, 0, 2);

        Assert.Equal((eCardSuit.Clubs, 6, eCardSuit.Clubs, 6), Fields(otherSeatThird));
        Assert.Equal((eCardSuit.Joker, 15, eCardSuit.Hearts, 7), Fields(ownThird));
        // Handing out the joker leaves the slot showing 7H; only the returned card has the joker's
        // face.
        Assert.Equal((eCardSuit.Hearts, 7), (slots[0].suitCard, slots[0].rankCard));
        Assert.Equal(eCardSuit.None, slots[1].suitCard);
    }

    [Fact]
    public void An_Ak47_deck_does_not_run_out_even_when_every_wild_card_comes_up_first()
    {
        // The scripted picker reads this variable each time it is asked for a number, so the
        // variable has to exist before the DeckManager is built around it. When no wild card is
        // left, FindIndex gives -1 and Math.Max turns that into 0, the first card in the deck.
        DeckManager deck = null!;
        // The worst draw order: a wild card whenever one is left.
        deck = new DeckManager(new ScriptedRandom((_, _) =>
            Math.Max(0, deck.currentDeck.FindIndex(c => WildCards.IsAk47WildRank(c.rankCard)))));
        deck.NewDeck(eTable.Ak47);
        CardData[] slots = WildCards.NewCacheCards(5);

        var hands = new CardData[5, 3];
        for (int round = 0; round < 3; round++)
        {
            for (int seat = 0; seat < 5; seat++)
                hands[seat, round] = WildCards.ChooseCard(eTable.Ak47, deck, slots, seat, round);
        }

        // Seat 0 met all sixteen wild cards on its first draw and keeps the last as its joker; the rest left play.
        Assert.Equal(eCardSuit.Joker, hands[0, 2].suitCard);
        // The deck starts at 52. Sixteen wild cards go on seat 0's first turn, ten plain cards
        // cover two rounds for five seats, and four more are the third cards of seats 1 to 4,
        // which leaves 22. Seat 0's third card costs no draw.
        Assert.Equal(52 - 16 - 10 - 4, deck.currentDeck.Count);
        Assert.All(Enumerable.Range(1, 4), seat => Assert.NotEqual(eCardSuit.Joker, hands[seat, 2].suitCard));
    }

    [Fact]
    public void New_slots_are_empty_face_down_cards()
    {
        // Suit None is what marks a slot as holding nothing; the whole-deal test below relies on
        // it to notice a set-aside card.
        Assert.All(WildCards.NewCacheCards(5), slot =>
            Assert.Equal((eCardSuit.None, 0, true, 0, eCardSuit.None),
                (slot.suitCard, slot.rankCard, slot.isClose, slot.originalRankCard, slot.originalSuitCard)));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(4, true)]
    [InlineData(7, true)]
    [InlineData(10, false)]
    [InlineData(13, true)]
    [InlineData(15, false)]
    public void Ak47_wild_ranks_are_Ace_Four_Seven_King(int rank, bool wild)
    {
        // The false cases include 0, the rank of an empty slot, and 15, the rank a joker shows, so
        // neither counts as wild.
        Assert.Equal(wild, WildCards.IsAk47WildRank(rank));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 3)]
    public void A_position_or_round_outside_the_deal_is_refused(int position, int round)
    {
        var deck = new DeckManager(new GameRandom(1));
        deck.NewDeck(eTable.Ak47);

        // With three slots the valid positions are 0 to 2, and so are the rounds. Each case steps
        // just outside one of the two ranges and keeps the other value valid.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            WildCards.ChooseCard(eTable.Ak47, deck, WildCards.NewCacheCards(3), position, round));
        // The refusal has to come before any draw, so a bad call costs the deck nothing.
        Assert.Equal(52, deck.currentDeck.Count);
    }

    public static TheoryData<eTable, int> TablesAndSeeds()
    {
        // Every table value is covered, and its seed comes from the value itself (2 gives 2000),
        // so a failing run can be repeated.
        var data = new TheoryData<eTable, int>();
        foreach (eTable table in Enum.GetValues<eTable>())
            data.Add(table, (int)table * 1000);
        return data;
    }

    /// <summary>Many whole deals of five seats, one round at a time as the table deals, checked card by card.</summary>
    [Theory]
    [MemberData(nameof(TablesAndSeeds))]
    public void Whole_deals_keep_every_wild_card_rule(eTable table, int seed)
    {
        var random = new GameRandom(seed);
        // One random source serves all 400 deals, so the deals differ from each other while the
        // run as a whole stays repeatable.
        var deck = new DeckManager(random);
        for (int deal = 0; deal < 400; deal++)
        {
            deck.NewDeck(table);
            int deckSize = deck.currentDeck.Count;
            CardData[] slots = WildCards.NewCacheCards(5);
            var hands = new CardData[5][];
            for (int seat = 0; seat < 5; seat++)
                hands[seat] = new CardData[3];
            var wildCameUp = new bool[5];

            for (int round = 0; round < 3; round++)
            {
                for (int seat = 0; seat < 5; seat++)
                {
                    hands[seat][round] = WildCards.ChooseCard(table, deck, slots, seat, round);
                    // A filled slot after round 0 or 1 means this seat has met a wild card. Round
                    // 2 is left out because a wild card drawn then becomes the joker directly,
                    // which the check on the third card's original rank covers.
                    if (round < 2 && slots[seat].suitCard != eCardSuit.None)
                        wildCameUp[seat] = true;
                }
            }

            // Jokers all show the same face, so repeats are looked for among the original faces:
            // no card may be dealt twice in one deal.
            var origins = hands.SelectMany(h => h).Select(c => (c.originalSuitCard, c.originalRankCard)).ToList();
            Assert.Equal(origins.Count, origins.Distinct().Count());
            Assert.All(hands.SelectMany(h => h), c => Assert.True(c.isClose));
            for (int seat = 0; seat < 5; seat++)
            {
                CardData[] hand = hands[seat];
                int jokers = hand.Count(c => c.suitCard == eCardSuit.Joker);
                Assert.True(hand[0].suitCard != eCardSuit.Joker && hand[1].suitCard != eCardSuit.Joker);
                switch (table)
                {
                    case eTable.Joker:
                        Assert.Equal(eCardSuit.Joker, hand[2].suitCard);
                        Assert.Equal(15, hand[2].rankCard);
                        break;
                    case eTable.Ak47:
                        Assert.True(jokers <= 1);
                        Assert.False(WildCards.IsAk47WildRank(hand[0].rankCard) || WildCards.IsAk47WildRank(hand[1].rankCard));
                        // A seat has a joker exactly when a wild card was set aside earlier or its
                        // third draw was wild. A hand of 2, 9 and a third draw of 5 with an empty
                        // slot has none; the same hand with a King in the slot has one.
                        Assert.Equal(wildCameUp[seat] || WildCards.IsAk47WildRank(hand[2].originalRankCard), jokers == 1);
                        if (jokers == 1)
                            Assert.True(WildCards.IsAk47WildRank(hand[2].originalRankCard));
                        break;
                    default:
                        Assert.Equal(0, jokers);
                        Assert.All(hand, c => Assert.Equal((c.suitCard, c.rankCard), (c.originalSuitCard, c.originalRankCard)));
                        break;
                }
            }
            // Only an Ak47 deal draws more than it hands out; a set-aside card never returns to the deck.
            if (table == eTable.Ak47)
                Assert.True(deck.currentDeck.Count <= deckSize - 15);
            else
                Assert.Equal(deckSize - 15, deck.currentDeck.Count);
        }
    }
}
