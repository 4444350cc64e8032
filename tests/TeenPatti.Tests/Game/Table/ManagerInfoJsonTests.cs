/*
 * Pins the exact JSON that WireJson writes for ManagerInfo and reads back into it. One test
 * serialises a fresh instance, the other reads a filled text, checks the fields and writes it out
 * again. Whole strings are compared, so renaming, reordering or adding a member breaks the tests
 * even when the values still agree.
 */
using TeenPatti.Game.Json;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Table;

public class ManagerInfoJsonTests
{
    [Fact]
    public void The_initial_round_state_is_written_with_its_eleven_members_in_order()
    {
        // A fresh instance already has a JokerCard, written as an object of zeros, while the two
        // lists are written as null and not left out.
        Assert.Equal(
            "{\"currentPlayerStep\":0,\"totalPot\":0,\"currentStake\":0,\"currentPlayerStepID\":0,\"isStartedGame\":false," +
            "\"isGivingCards\":false,\"playerIdStartedSideShow\":0,\"CurrentGameStep\":0," +
            "\"JokerCard\":{\"suitCard\":0,\"rankCard\":0,\"isClose\":false,\"originalRankCard\":0,\"originalSuitCard\":0}," +
            "\"AndarCards\":null,\"BaharCards\":null}",
            WireJson.Serialize(new ManagerInfo()));
    }

    [Fact]
    public void A_full_text_replaces_every_field_including_the_andar_bahar_lists()
    {
        // The top-level numbers and flags differ from their defaults, so a member skipped on
        // reading would keep 0 or false and be caught.
        const string text =
            "{\"currentPlayerStep\":-1,\"totalPot\":700,\"currentStake\":200,\"currentPlayerStepID\":3002,\"isStartedGame\":true," +
            "\"isGivingCards\":true,\"playerIdStartedSideShow\":2,\"CurrentGameStep\":3," +
            "\"JokerCard\":{\"suitCard\":2,\"rankCard\":7,\"isClose\":false,\"originalRankCard\":7,\"originalSuitCard\":2}," +
            "\"AndarCards\":[{\"suitCard\":1,\"rankCard\":4,\"isClose\":false,\"originalRankCard\":4,\"originalSuitCard\":1}]," +
            "\"BaharCards\":[{\"suitCard\":4,\"rankCard\":7,\"isClose\":false,\"originalRankCard\":7,\"originalSuitCard\":4}," +
            "{\"suitCard\":3,\"rankCard\":1,\"isClose\":true,\"originalRankCard\":1,\"originalSuitCard\":3}]}";

        var info = WireJson.Deserialize<ManagerInfo>(text);

        Assert.Equal((-1, 700, 200, 3002, true, true, 2, 3),
            (info.currentPlayerStep, info.totalPot, info.currentStake, info.currentPlayerStepID, info.isStartedGame,
                info.isGivingCards, info.playerIdStartedSideShow, info.CurrentGameStep));
        Assert.Equal(new CardData(eCardSuit.Diamonds, 7, false), info.JokerCard);
        Assert.Single(info.AndarCards!);
        Assert.Equal(2, info.BaharCards!.Count);
        // Writing the text back also covers the cards inside the lists, which are only counted
        // above.
        Assert.Equal(text, WireJson.Serialize(info));
    }
}
