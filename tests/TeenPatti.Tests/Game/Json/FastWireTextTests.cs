/*
 * Holds WireJson to the behaviour of System.Text.Json under the same options, so that its output
 * and its reading cannot drift from the plain serializer. The writing tests build random records
 * from fixed seeds and compare the two texts character for character. The reading test runs the
 * serializer first and takes its result, or its failure, as the expected outcome. No expected text
 * is written by hand here; the exact texts are pinned in WireJsonTests.
 */
using System.Text.Json;
using TeenPatti.Framework.Json;
using TeenPatti.Game.Json;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Json;

public class FastWireTextTests
{
    /// <summary>
    /// The reference side of the comparison: it calls the serializer directly but with WireJson's
    /// own options, so a difference cannot come from the settings.
    /// </summary>
    private static string BySerializer<T>(T value) => JsonSerializer.Serialize(value, WireJson.SerializerOptions);

    /// <summary>
    /// Suits run from -2 to 6, and about a quarter of the ranks come from nearly the whole int
    /// range, to cover negative and long numbers. int.MinValue is forced in often because its
    /// digits have no positive int counterpart. The order of the draws matters: changing it changes
    /// the cards a seed gives.
    /// </summary>
    private static CardData RandomCard(Random r) => new()
    {
        suitCard = (eCardSuit)r.Next(-2, 7),
        rankCard = r.Next(4) == 0 ? r.Next(int.MinValue, int.MaxValue) : r.Next(0, 16),
        isClose = r.Next(2) == 0,
        originalRankCard = r.Next(4) == 0 ? int.MinValue : r.Next(0, 16),
        originalSuitCard = (eCardSuit)r.Next(0, 5),
    };

    [Fact]
    public void Cards_and_round_states_are_written_exactly_as_the_serializer_writes_them()
    {
        // A fixed seed repeats the same 500 cases on each run, so a failure can be reproduced.
        var r = new Random(11);
        for (int i = 0; i < 500; i++)
        {
            var card = RandomCard(r);
            Assert.Equal(BySerializer(card), WireJson.Serialize(card));
            // The two card lists cycle with i through null, empty and filled, and null and one
            // card. Since 3 and 2 share no factor, any six rounds in a row meet all six pairings.
            var info = new ManagerInfo
            {
                currentPlayerStep = r.Next(-1, 6),
                totalPot = r.Next(),
                currentStake = r.Next(int.MinValue, int.MaxValue),
                currentPlayerStepID = r.Next(0, 6000),
                isStartedGame = r.Next(2) == 0,
                isGivingCards = r.Next(2) == 0,
                playerIdStartedSideShow = r.Next(-1, 5),
                CurrentGameStep = r.Next(0, 4),
                JokerCard = card,
                AndarCards = (i % 3) switch { 0 => null, 1 => [], _ => [.. Enumerable.Range(0, r.Next(1, 30)).Select(_ => RandomCard(r))] },
                BaharCards = i % 2 == 0 ? null : [RandomCard(r)],
            };
            Assert.Equal(BySerializer(info), WireJson.Serialize(info));
        }
    }

    [Fact]
    public void Profiles_are_written_exactly_as_the_serializer_writes_them_whatever_their_texts()
    {
        // The texts mix plain ones with those that need care: quotes, backslash, tab, HTML
        // characters, accents, other scripts, the U+2028 line separator and a surrogate pair. Null
        // is included because these string members can be left unset.
        string?[] texts = ["", null, "Asha", "new player", "B01", "a_b.c-d 9", "O'Neil", "a\"b", "back\\slash", "<b>&", "1+1",
            "Zoë", "名前", "tab\there", "line\u2028sep", "😀"];
        var r = new Random(5);
        for (int i = 0; i < 400; i++)
        {
            var data = new TeenPatti.Game.Records.PlayerSaveData
            {
                namePlayer = texts[r.Next(texts.Length)]!,
                idFacebook = texts[r.Next(texts.Length)]!,
                location = texts[r.Next(texts.Length)]!,
                moneyPlayer = r.Next(int.MinValue, int.MaxValue),
                moneyPlayerBeforeGame = r.Next(),
                score = r.Next(-5, 5),
                experience = r.Next(),
            };
            Assert.Equal(BySerializer(data), WireJson.Serialize(data));
        }
    }

    [Theory]
    [InlineData("{\"suitCard\":2,\"rankCard\":13,\"isClose\":true,\"originalRankCard\":13,\"originalSuitCard\":2}")]
    [InlineData("{\"suitCard\":-1,\"rankCard\":-2147483648,\"isClose\":false,\"originalRankCard\":0,\"originalSuitCard\":0}")]
    [InlineData("{\"suitCard\": 2,\"rankCard\":13,\"isClose\":true,\"originalRankCard\":13,\"originalSuitCard\":2}")]
    [InlineData("{\"rankCard\":13,\"suitCard\":2}")]
    [InlineData("{\"suitCard\":02,\"rankCard\":13,\"isClose\":true,\"originalRankCard\":13,\"originalSuitCard\":2}")]
    [InlineData("{\"suitCard\":2,\"rankCard\":13,\"isClose\":true,\"originalRankCard\":13,\"originalSuitCard\":2,\"x\":1}")]
    [InlineData("{\"suitCard\":2,\"rankCard\":13,\"isClose\":true,\"originalRankCard\":13,\"originalSuitCard\":2}x")]
    [InlineData("{\"suitCard\":2,\"rankCard\":99999999999,\"isClose\":true,\"originalRankCard\":13,\"originalSuitCard\":2}")]
    [InlineData("{\"suitCard\":\"x\"}")]
    [InlineData("null")]
    public void A_card_reads_back_as_the_serializer_reads_it_or_fails_alike(string text)
    {
        // Stays null when the serializer throws, which selects the failure branch below. Another
        // exception type is not caught and fails the test.
        CardData? expected = null;
        try
        {
            expected = JsonSerializer.Deserialize<CardData>(text, WireJson.SerializerOptions);
        }
        catch (JsonException)
        {
        }
        // Spaces, a different member order, absent members and an extra member are still valid
        // input and must give the same card. A leading zero as in 02, a trailing x or 99999999999,
        // which is beyond int, must fail, and as WireFormatException rather than JsonException.
        if (expected is { } card) Assert.Equal(card, WireJson.Deserialize<CardData>(text));
        else Assert.Throws<WireFormatException>(() => WireJson.Deserialize<CardData>(text));
    }
}
