/*
 * Checks the engine's counting, pricing and winner choice directly on its state, and the opening
 * and closing of the room. Most tests set flags on player records by hand instead of playing up to
 * them, after the bed has brought the table to a turn where that matters. Winner selection uses
 * players built outside the seating flow, so hand, type and packed state can be combined freely.
 */
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;
using static TeenPatti.Game.Rules.eCardSuit;
using static TeenPatti.Tests.Game.Table.TableBed;

namespace TeenPatti.Tests.Game.Table;

public class CountsAndWinnerTests
{
    private static PlayerManagerPun Player(TableBed bed, int viewId, ePlayerType type, bool packed, params CardData[] cards)
    {
        // The player gets the bed's engine but is never joined to the table; the tests pass such
        // players to FindWinnerFromAll themselves.
        var p = new PlayerManagerPun(bed.Engine, NullLogger.Instance, viewId, 1);
        p.playerData.playerType = type;
        p.playerData.IsPacked = packed;
        p.playerData.currentCards = cards.OrderBy(c => c.rankCard).ToArray();
        return p;
    }

    /// <summary>
    /// Both pairs come with a king, and the trail outranks them, so it would win if packed or
    /// waiting players were not passed over.
    /// </summary>
    private static readonly CardData[] PairOfNines = [Card(Clubs, 9), Card(Diamonds, 9), Card(Hearts, 13)];
    private static readonly CardData[] PairOfTwos = [Card(Clubs, 2), Card(Diamonds, 2), Card(Spade, 13)];
    private static readonly CardData[] Trail = [Card(Clubs, 5), Card(Hearts, 5), Card(Spade, 5)];

    [Fact]
    public void The_best_hand_still_in_wins_the_showdown_ties_keeping_the_earlier_position()
    {
        using var bed = WithHumans(2);
        var a = Player(bed, 901, ePlayerType.PlayerStartGame, false, PairOfNines);
        var b = Player(bed, 902, ePlayerType.PlayerStartGame, false, PairOfTwos);
        var packedTrail = Player(bed, 903, ePlayerType.PlayerStartGame, true, Trail);
        var waitingTrail = Player(bed, 904, ePlayerType.PlayerInRoom, false, Trail);

        // The two pairs tie whichever rank is paired, so list order decides: [a, b] gives a and
        // [b, a] gives b.
        Assert.Same(a, PlayerHands.FindWinnerFromAll([a, b]));
        Assert.Same(b, PlayerHands.FindWinnerFromAll([b, a]));
        Assert.Same(a, PlayerHands.FindWinnerFromAll([packedTrail, a, waitingTrail, b]));
        // With nobody eligible the first entry is returned, not null.
        Assert.Same(packedTrail, PlayerHands.FindWinnerFromAll([packedTrail, waitingTrail]));
    }

    [Fact]
    public void Counting_drops_destroyed_entries_and_the_last_in_hand_position_is_0_when_nobody_is_in()
    {
        using var bed = WithHumans(3);
        var engine = bed.Engine;
        bed.WaitForTurn();
        Assert.Equal(3, engine.CountPlayersInGame());
        // A position, not a count: with three players in, the last one sits at index 2.
        Assert.Equal(2, engine.GetNumWinPlayer());

        engine.players[1].IsDestroyed = true;
        // Counting itself removes the destroyed entry, which is why the list is only checked
        // afterwards.
        Assert.Equal(2, engine.CountPlayersInGame());
        Assert.Equal(2, engine.players.Count);

        foreach (var p in engine.players) p.playerData.IsPacked = true;
        // 0 is also the first seat's position, so the value alone does not tell whether anybody is
        // in.
        Assert.Equal(0, engine.GetNumWinPlayer());
    }

    [Theory]
    [InlineData(false, false, 100)]
    [InlineData(false, true, 200)]
    [InlineData(true, true, 100)]
    [InlineData(true, false, 50)]
    public void A_chaal_costs_the_stake_doubled_for_seen_after_blind_and_halved_for_blind_after_seen(bool previousSeen, bool seen, int price)
    {
        using var bed = WithHumans(3);
        var engine = bed.Engine;
        bed.WaitForTurn();
        var current = engine.players[engine.managerInfo.currentPlayerStep];
        var previous = engine.FindPreviousPlayer()!;
        // The price depends on both players' seen flags; at a stake of 100, a seen player after a
        // blind one pays 200 and the reverse 50.
        previous.playerData.IsSeenCard = previousSeen;
        current.playerData.IsSeenCard = seen;
        Assert.Equal(price, engine.CalculatePlayersBoot(current));
    }

    [Fact]
    public void The_room_closes_when_five_sit_and_opens_when_one_leaves()
    {
        using var bed = WithHumans(5);
        bed.Deliver();
        Assert.False(bed.Master.Room.Room!.IsOpen);
        Assert.False(bed.Master.Room.Room.IsVisible);
        // Sent from P4's own client, as a leaving player would; the step that follows gives the
        // master time to reopen the room.
        bed.Act(() => bed.Own("P4").RPC(RemoteCalls.Disconnect));
        bed.Step(0.5);
        Assert.True(bed.Master.Room.Room.IsOpen);
        Assert.True(bed.Master.Room.Room.IsVisible);
    }
}
