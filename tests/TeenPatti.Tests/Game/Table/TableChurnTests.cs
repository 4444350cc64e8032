/*
 * Covers changes of who is at the table. One test makes the master leave after a hand and checks
 * that the heir waits, then deals once another human joins. The other follows a departed client
 * until its frames stop and its connection is gone.
 */
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;

namespace TeenPatti.Tests.Game.Table;

/// <summary>Players who leave and come: an heir left alone between hands deals again, and a leaver is let go.</summary>
public class TableChurnTests
{
    [Theory]
    [InlineData(eTable.Standard)]
    [InlineData(eTable.Private)]
    public void An_heir_left_alone_between_hands_deals_when_the_next_player_comes(eTable variant)
    {
        using var bed = new TableBed(variant);
        bed.Join("P0");
        bed.Join("P1");
        Assert.True(bed.PlayHand(humansPack: true));

        bed.Act(() => bed.Own("P0").RPC(RemoteCalls.Disconnect));
        Assert.True(bed.StepUntil(() => bed.Table.Master?.Name == "P1", 10), "P1 takes the table over");
        bed.Step(10);
        // Ten seconds without a hand show that the heir is really waiting, so the deal below is
        // caused by P2's arrival.
        Assert.False(bed.Engine.managerInfo.isStartedGame);

        bed.Join("P2");
        bed.WaitForTurn(maxSeconds: 30);
        // Bots in the hand are subtracted because the Standard table may seat them; the two left
        // are P1 and P2.
        Assert.Equal(2, bed.Engine.CountPlayersInGame() - bed.Engine.players.Count(p => p.playerData.IsBot && p.playerData.IsStillInHand));
    }

    [Fact]
    public void A_client_that_left_the_table_and_its_room_is_no_longer_stepped_nor_on_the_service()
    {
        using var bed = TableBed.WithHumans(3);
        bed.WaitForTurn();
        var leaver = bed.Client("P2");
        bed.Act(() => leaver.Me!.RPC(RemoteCalls.Disconnect));
        Assert.True(bed.StepUntil(() => leaver.HasLeft && !leaver.Room.InRoom, 10));
        // Frames run while the client is leaving fall before the count is read, so any later
        // increase means it is still being stepped.
        bed.Step(0.5);
        long frames = leaver.Context.Clock.FrameCount;

        bed.Step(10);

        Assert.Equal(frames, leaver.Context.Clock.FrameCount);
        Assert.False(leaver.Room.IsConnected);
        Assert.Equal(2, bed.Table.Host.Core.ConnectionCount);
    }
}
