/*
 * Pins the wire text of PlayerData, the player record, both when newly made and when filled in.
 * The exact-text tests catch a change in member names, order or number format, and the filled
 * record is also read back and written again to show that nothing is lost. The last test checks
 * that unusable text ends in WireFormatException.
 */
using TeenPatti.Framework.Json;
using TeenPatti.Game.Json;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Net;

public class PlayerDataJsonTests
{
    /// <summary>
    /// Strings are "" and the hand is [], not null, in a new record. Members with default values
    /// are still written, so a reader gets all of them.
    /// </summary>
    private const string FreshText =
        "{\"playerType\":0,\"currentCombination\":0,\"Money\":0,\"step\":0,\"currentBootPlayer\":0,\"experience\":0," +
        "\"IsDoubleBoot\":false,\"IsSeenCard\":false,\"IsLocalPlayer\":false,\"IsPacked\":false,\"NamePlayer\":\"\"," +
        "\"FacebookId\":\"\",\"Location\":\"\",\"currentCards\":[],\"IsBot\":false,\"BlindCount\":0,\"ID\":0," +
        "\"IsVideo\":false,\"IsFinished\":false,\"AndarBet\":0,\"BaharBet\":0}";

    [Fact]
    public void A_fresh_record_is_written_with_all_21_members_in_declared_order()
    {
        Assert.Equal(FreshText, WireJson.Serialize(new PlayerData()));
    }

    [Fact]
    public void A_dealt_record_round_trips_through_its_exact_text()
    {
        // The values are mostly non-default, so that a lost member changes the text. The quotes in
        // the name need escaping, and the third card is a joker made from a spade of rank 13.
        var record = new PlayerData
        {
            playerType = ePlayerType.PlayerStartGame,
            currentCombination = eCombination.Pair,
            Money = 2500,
            step = 3,
            currentBootPlayer = 200,
            experience = 1500,
            IsSeenCard = true,
            NamePlayer = "Asha \"A\"",
            Location = "Pune",
            currentCards =
            [
                new CardData(eCardSuit.Clubs, 9, false),
                new CardData(eCardSuit.Hearts, 9, true),
                WildCards.ToJoker(new CardData(eCardSuit.Spade, 13, true)),
            ],
            IsBot = true,
            BlindCount = 2,
            ID = 4000000000,
            AndarBet = 100,
            BaharBet = 200,
        };
        // The joker is written with suit 5 and rank 15, while its original pair keeps 4 and 13.
        // The ID of 4000000000 is above int.MaxValue, 2147483647, so it has to travel as a wider
        // number.
        const string text =
            "{\"playerType\":2,\"currentCombination\":2,\"Money\":2500,\"step\":3,\"currentBootPlayer\":200,\"experience\":1500," +
            "\"IsDoubleBoot\":false,\"IsSeenCard\":true,\"IsLocalPlayer\":false,\"IsPacked\":false,\"NamePlayer\":\"Asha \\\"A\\\"\"," +
            "\"FacebookId\":\"\",\"Location\":\"Pune\",\"currentCards\":[" +
            "{\"suitCard\":1,\"rankCard\":9,\"isClose\":false,\"originalRankCard\":9,\"originalSuitCard\":1}," +
            "{\"suitCard\":3,\"rankCard\":9,\"isClose\":true,\"originalRankCard\":9,\"originalSuitCard\":3}," +
            "{\"suitCard\":5,\"rankCard\":15,\"isClose\":true,\"originalRankCard\":13,\"originalSuitCard\":4}]," +
            "\"IsBot\":true,\"BlindCount\":2,\"ID\":4000000000,\"IsVideo\":false,\"IsFinished\":false,\"AndarBet\":100,\"BaharBet\":200}";

        Assert.Equal(text, WireJson.Serialize(record));
        var back = WireJson.Deserialize<PlayerData>(text);
        // The record that was read is compared through its text, which covers all the written
        // members and the nested cards without relying on how PlayerData compares for equality.
        Assert.Equal(text, WireJson.Serialize(back));
        // The original rank is what lets a joker be traced back to the card it was, so it is
        // checked on its own after the trip.
        Assert.Equal(13, back.currentCards[2].originalRankCard);
    }

    /// <summary>
    /// The rows fail at different depths: not JSON at all, a null root, text where a number
    /// belongs, and a number where the card array belongs.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("{\"Money\":\"lots\"}")]
    [InlineData("{\"currentCards\":7}")]
    public void A_text_that_is_not_a_record_raises_the_wire_format_error(string text)
    {
        Assert.Throws<WireFormatException>(() => WireJson.Deserialize<PlayerData>(text));
    }
}
