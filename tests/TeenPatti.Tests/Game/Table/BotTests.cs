/*
 * Checks how bots fill a public table and how they play. Seating is timed through the engine's
 * PlayerSeated event, and play is followed turn by turn, with the test acting only for the human
 * H0. Bots decide by themselves as the simulated clock moves, so the loops step time for them and
 * use fixed seeds to make runs repeatable.
 */
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Table;

public class BotTests
{
    [Fact]
    public void The_player_who_opens_a_public_table_gets_three_bots_a_fifth_of_a_second_apart_and_a_deal_three_seconds_after_the_first()
    {
        using var bed = new TableBed(eTable.Standard, seed: 5);
        bed.Join("H0", 2000);
        var engine = bed.Engine;
        var seatedAt = new List<(string, TimeSpan)>();
        // Subscribed after H0 has joined, so the list holds only the bots, timed from the start of
        // the simulated clock.
        engine.PlayerSeated += p => seatedAt.Add((p.Name(), bed.Time.GetUtcNow() - DateTimeOffset.UnixEpoch));
        bed.Step(1);
        Assert.Equal(["B01", "B02", "B03"], seatedAt.Select(s => s.Item1));
        Assert.Equal(0.2, (seatedAt[1].Item2 - seatedAt[0].Item2).TotalSeconds, 2);
        Assert.Equal(0.2, (seatedAt[2].Item2 - seatedAt[1].Item2).TotalSeconds, 2);
        foreach (var bot in engine.players.Skip(1))
        {
            Assert.True(bot.playerData.IsBot);
            Assert.InRange(bot.playerData.Money, 2000, 51_999);
            Assert.InRange(bot.playerData.experience, 0, 999);
            Assert.False(bot.IsMine);
        }
        Assert.Equal(-1, engine.botIndex);
        bed.StepUntil(() => engine.managerInfo.isGivingCards, 5);
        var dealAt = bed.Time.GetUtcNow() - DateTimeOffset.UnixEpoch;
        // The 3 seconds run from the first bot, the second player at the table; the two bots after
        // it do not push the deal back.
        Assert.Equal(3.0, (dealAt - seatedAt[0].Item2).TotalSeconds, 1);
    }

    [Fact]
    public void A_second_player_at_an_open_table_brings_no_more_bots()
    {
        using var bed = new TableBed(eTable.Standard, seed: 5);
        bed.Join("H0", 5000);
        bed.Step(1);
        var late = bed.Join("H1", 5000);
        bed.Step(1);
        // Two humans and the three bots that came with H0 fill the five seats.
        Assert.Equal(5, bed.Engine.players.Count);
        Assert.Empty(late.Engine!.botsData);
        Assert.Equal(3, bed.Engine.players.Count(p => p.playerData.IsBot));
    }

    [Theory]
    [InlineData(eTable.Standard)]
    [InlineData(eTable.PotBlind)]
    public void Bots_play_every_turn_within_one_to_four_seconds_and_never_look_at_Pot_Blind(eTable variant)
    {
        using var bed = new TableBed(variant, seed: 9);
        bed.Join("H0", 100_000);
        int botTurns = 0;
        for (int i = 0; i < 60; i++)
        {
            var turn = bed.WaitForTurn(30);
            if (!turn.playerData.IsBot)
            {
                bed.Chaal(turn.Name());
                continue;
            }
            botTurns++;
            var info = bed.Engine.managerInfo;
            // Taken before the clock moves, so that any change afterwards is the bot's own
            // decision.
            int id = turn.ViewId, pot = info.totalPot;
            bed.Step(0.9);
            Assert.True(info.currentPlayerStepID == id && bed.Engine.managerInfo.totalPot == pot, "a bot decided within a second");
            // Together with the 0.9 already passed this allows 4.1 seconds. A decision shows
            // either as the turn moving to another id or as the bot dropping out of the hand.
            Assert.True(bed.StepUntil(() => bed.Engine.managerInfo.currentPlayerStepID != id || !turn.playerData.IsStillInHand, 3.2));
            if (variant == eTable.PotBlind) Assert.False(turn.playerData.IsSeenCard);
        }
        Assert.True(botTurns > 20);
    }

    [Fact]
    public void A_side_show_asked_of_a_bot_is_answered_at_once()
    {
        using var bed = new TableBed(eTable.Standard, seed: 21);
        bed.Join("H0", 1_000_000);
        // The bots' choices decide when H0 can ask, so turns are played until a chance comes; the
        // test returns after the first side show and fails if none came.
        for (int i = 0; i < 300; i++)
        {
            var turn = bed.WaitForTurn(30);
            if (turn.playerData.IsBot)
            {
                bed.Step(0.5);
                continue;
            }
            // A side show needs at least three players in the hand; with fewer, H0 just bets and
            // play continues.
            if (bed.Engine.players.Count(p => p.playerData.IsStillInHand) < 3)
            {
                bed.Chaal("H0");
                continue;
            }
            // The first See turns H0's cards up; the second one, below, is what asks the previous
            // player for a side show.
            if (!bed.Own("H0").playerData.IsSeenCard) bed.See("H0");
            var asked = bed.Engine.FindPreviousPlayer()!;
            Assert.True(asked.playerData.IsBot);
            // Both are read before asking. With a stake of 100, a decline adds 200, one stake each
            // from H0 and the bot, while an accept adds only H0's 100.
            int pot = bed.Engine.managerInfo.totalPot, stake = bed.Engine.managerInfo.currentStake;
            bed.See("H0");
            // Answered inside the same step: a decline has charged the bot and moved the turn on; an accept packs
            // the weaker of the two three seconds later.
            if (bed.Engine.managerInfo.totalPot == pot + 2 * stake)
            {
                Assert.NotEqual("H0", bed.WaitForTurn().Name());
            }
            else
            {
                Assert.Equal(pot + stake, bed.Engine.managerInfo.totalPot);
                Assert.True(asked.playerData.IsSeenCard);
                bed.Step(3.1);
                // Exclusive or: exactly one of the two is packed after the comparison.
                Assert.True(asked.playerData.IsPacked ^ bed.Seat("H0").playerData.IsPacked);
            }
            return;
        }
        Assert.Fail("H0 never had a side show to ask");
    }
}
