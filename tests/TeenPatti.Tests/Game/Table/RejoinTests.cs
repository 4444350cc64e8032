using TeenPatti.Client.Table;
using TeenPatti.Game.Rules;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Game.Table;
using TeenPatti.Testing.Headless;

namespace TeenPatti.Tests.Game.Table;

/// <summary>
/// A player whose link drops or goes silent in the middle of his turn, at a table that keeps places 30 s: back in
/// time he has his seat, cards and stake, and the turn timer that ran on while he was away packs him as it would;
/// too late, he is a leaver. Chips are conserved either way, at the table and in every saved profile.
/// </summary>
public sealed class RejoinTests
{
    private const int PlayerTtl = 30_000;

    public static TheoryData<string, bool, double, bool> Faults => new()
    {
        // fault, silent link, seconds the network stays out, back within the time to live
        { "dropped, back in 5 s", false, 5, true },
        { "silent, back once found out", true, 3, true },
        { "dropped for 25 s", false, 25, true },
        { "dropped for 45 s", false, 45, false },
        { "silent for 45 s", true, 45, false },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_player_cut_off_on_his_turn_gets_his_place_back_within_the_time_to_live_and_is_a_leaver_after(
        string fault, bool silent, double outageSeconds, bool back)
    {
        _ = fault;
        using var bed = new TableBed(eTable.Private, seed: 5, screens: true, bots: false, playerTtl: PlayerTtl);
        foreach (var name in new[] { "P0", "P1", "P2" }) bed.Join(name, 10_000);
        var audit = new TableAudit(bed.Engine);
        var master = bed.Master;
        var turn = bed.WaitForTurn();
        string away = turn.Name();
        Assert.NotEqual(master.Name, away);
        var client = bed.Client(away);
        int actor = client.Room.LocalActorNumber, viewId = client.Me!.ViewId;
        string seat = client.Me.GetNameUI(), cards = Cards(bed.Seat(away));
        int money = bed.Seat(away).playerData.Money, pot = bed.Engine.managerInfo.totalPot;
        int removedWith = -1;
        bed.Engine.PlayerRemoved += p => removedWith = p.Name() == away ? p.playerData.Money : removedWith;

        var outage = TimeSpan.FromSeconds(outageSeconds);
        if (silent) client.GoSilent(outage, bed.Time);
        else client.Drop(outage, bed.Time);
        // Once the service has seen him go, the others show his seat as reconnecting.
        Assert.True(bed.StepUntil(() => master.Room.IsAway(actor), 15));
        Assert.Equal(TableEngine.ReconnectingText, SeatOf(master, bed.Seat(away)).GetInfoText(0).Value);
        Assert.True(bed.StepUntil(() => client.Engine!.IsReconnecting, 15));

        if (back)
        {
            Assert.True(bed.StepUntil(() => client.Room.InRoom, PlayerTtl / 1000.0));
            bed.Step(0.5);
            Assert.Equal(actor, client.Room.LocalActorNumber);
            Assert.False(client.HasLeft);
            Assert.Same(client.Me, client.Engine!.FindByViewId(viewId));
            Assert.Equal(seat, client.Me!.GetNameUI());
            Assert.Equal(cards, Cards(client.Me));
            Assert.Equal(money, bed.Seat(away).playerData.Money);
            Assert.Equal(pot, bed.Engine.managerInfo.totalPot);
            Assert.False(bed.Seat(away).playerData.IsPacked);
            Assert.Equal(0, audit.CountDivergent(bed.Live.Select(c => c.Engine!)));

            // Nobody acts: the turn timer that ran on while he was away ends his turn for him.
            Assert.True(bed.StepUntil(() => bed.Seat(away).playerData.IsPacked, 60));
            bed.Step(1);
            Assert.True(client.Me.playerData.IsPacked);
            Assert.Contains(bed.Engine.players, p => p.ViewId == viewId);
        }
        else
        {
            Assert.True(bed.StepUntil(() => client.HasLeft, PlayerTtl / 1000.0 + 15));
            bed.Step(0.5);
            Assert.DoesNotContain(bed.Engine.players, p => p.ViewId == viewId);
            Assert.All(bed.Live, c => Assert.Null(c.Engine!.FindByViewId(viewId)));
            // A leaver takes what he had; what he staked stays in the pot he left.
            Assert.Equal(money, removedWith);
            Assert.Equal(money, client.Profile.GetCurrentMoney());
        }

        Assert.True(bed.PlayHand(), "the table stopped");
        bed.Step(1);
        Assert.True(audit.Conserved, $"brought {audit.Brought}, accounted {audit.Accounted}");
        Assert.Equal(0, audit.CountDivergent(bed.Live.Select(c => c.Engine!)));
        foreach (var c in bed.Live)
            Assert.Equal(bed.Seat(c.Name).playerData.Money, c.Profile.GetCurrentMoney());
    }

    [Fact]
    public void Nobody_takes_the_place_of_a_player_who_is_away_and_he_still_gets_it_back()
    {
        using var bed = new TableBed(eTable.Private, seed: 5, screens: true, bots: false, playerTtl: PlayerTtl);
        foreach (var name in new[] { "P0", "P1", "P2" }) bed.Join(name, 10_000);
        bed.WaitForTurn();
        var away = bed.Client("P2");
        int actor = away.Room.LocalActorNumber;
        away.Drop(TimeSpan.FromSeconds(10), bed.Time);
        Assert.True(bed.StepUntil(() => bed.Master.Room.IsAway(actor), 5));

        // An impostor on the same service, with tickets made up or forged from the last one it could see.
        var impostor = bed.Table.Host.CreateTransport();
        var heard = new List<ServerMessage>();
        impostor.Received += heard.Add;
        impostor.Open();
        impostor.Send(new ConnectRequest(HeadlessTable.GameVersion, "P2"));
        bed.Step(0.5);
        foreach (var ticket in new[] { "", Convert.ToBase64String(new byte[48]), Convert.ToBase64String(new byte[64]) })
            impostor.Send(new RejoinRoomRequest(bed.Table.RoomName, ticket));
        bed.Step(0.5);
        Assert.DoesNotContain(heard, m => m is RoomJoined);
        Assert.Equal(3, heard.OfType<JoinRoomFailed>().Count(f => f.Reason == RoomError.RejoinRefused));
        Assert.True(bed.Master.Room.IsAway(actor));

        Assert.True(bed.StepUntil(() => away.Room.InRoom, PlayerTtl / 1000.0));
        Assert.Equal(actor, away.Room.LocalActorNumber);
        impostor.Dispose();
    }

    [Fact]
    public void The_account_of_the_table_sent_while_a_stake_is_on_its_way_holds_the_stake()
    {
        using var bed = new TableBed(eTable.Private, seed: 5, screens: true, bots: false, playerTtl: PlayerTtl);
        foreach (var name in new[] { "P0", "P1", "P2" }) bed.Join(name, 10_000);
        var audit = new TableAudit(bed.Engine);
        var holder = bed.WaitForTurn();
        string holderName = holder.Name();
        var back = bed.Live.First(c => c != bed.Master && c.Name != holderName);
        int money = holder.playerData.Money, pot = bed.Engine.managerInfo.totalPot;

        // The holder's chaal reaches the master, whose stake for it goes via the service; in the same frame the
        // master hears that another player is back from a lost link and sends him the table.
        bool sent = false;
        void OnBooked()
        {
            if (sent || bed.Engine.managerInfo.totalPot == pot) return;
            sent = true;
            Assert.Equal(money, holder.playerData.Money);
            bed.Engine.OnPlayerReturned(back.Room.LocalActorNumber);
        }
        bed.Engine.RoundStateChanged += OnBooked;
        bed.Own(holderName).RPC(RemoteCalls.ChaalPlayer);
        bed.Step(1);
        Assert.True(sent);

        Assert.True(holder.playerData.Money < money);
        Assert.All(bed.Copies(holderName), copy => Assert.Equal(holder.playerData.Money, copy.Money));
        Assert.Equal(0, audit.CountDivergent(bed.Live.Select(c => c.Engine!)));
        Assert.True(bed.PlayHand(), "the table stopped");
        bed.Step(1);
        Assert.True(audit.Conserved, $"brought {audit.Brought}, accounted {audit.Accounted}");
        Assert.Equal(0, audit.CountDivergent(bed.Live.Select(c => c.Engine!)));
    }

    [Fact]
    public void A_player_back_before_the_masters_account_of_the_table_keeps_what_his_turn_did_meanwhile()
    {
        using var bed = new TableBed(eTable.Private, seed: 5, bots: false, playerTtl: PlayerTtl);
        foreach (var name in new[] { "P0", "P1", "P2" }) bed.Join(name, 10_000);
        var audit = new TableAudit(bed.Engine);
        var master = bed.Master;
        int blindLimit = bed.Engine.tableInfo.blindLimit;
        Assert.True(blindLimit > 1);
        // Turns go round; the player after another player (not the master) is the one whose link will drop, on the
        // turn before his last blind one: his next turn's start sees his cards on its own.
        var order = new List<string>();
        for (var turn = bed.WaitForTurn(); order.Count < 3; turn = bed.TurnHolder!)
        {
            order.Add(turn.Name());
            bed.Chaal(turn.Name());
            Assert.True(bed.StepUntil(() => bed.TurnHolder is { } next && next != turn, 5));
        }
        int before = Enumerable.Range(0, 3).First(i => order[i] != master.Name && order[(i + 1) % 3] != master.Name);
        string holder = order[before];
        var away = bed.Client(order[(before + 1) % 3]);
        while (bed.TurnHolder!.Name() != holder || bed.Seat(away.Name).playerData.step < blindLimit - 1)
        {
            var turn = bed.TurnHolder!;
            bed.Chaal(turn.Name());
            Assert.True(bed.StepUntil(() => bed.TurnHolder is { } next && next != turn, 5));
        }
        Assert.False(bed.Seat(away.Name).playerData.IsSeenCard);

        // The master stops while the holder's chaal and the other player's way back reach it: it books the chaal
        // (its stake goes via the service, and his turn starts at once), and only then hears he is back, so its
        // account of the table waits for that stake, behind his turn's start.
        master.IsFrozen = true;
        away.Drop(TimeSpan.FromSeconds(1), bed.Time);
        bed.Chaal(holder);
        Assert.True(bed.StepUntil(() => away.Room.InRoom, 10));
        master.IsFrozen = false;
        Assert.True(bed.StepUntil(() => !away.Engine!.IsReconnecting, 5));
        bed.Step(1);

        // His last blind turn saw his cards, and the account that left the master before that did not undo it.
        Assert.True(bed.Seat(away.Name).playerData.IsSeenCard);
        Assert.True(away.Me!.playerData.IsSeenCard);
        Assert.Equal(0, audit.CountDivergent(bed.Live.Select(c => c.Engine!)));
        Assert.True(bed.PlayHand(), "the table stopped");
        bed.Step(1);
        Assert.True(audit.Conserved, $"brought {audit.Brought}, accounted {audit.Accounted}");
        Assert.Equal(0, audit.CountDivergent(bed.Live.Select(c => c.Engine!)));
    }

    private static string Cards(PlayerManagerPun p) =>
        string.Join(",", p.playerData.currentCards.Select(c => $"{c.suitCard}{c.rankCard}"));

    private static PlayerUI SeatOf(HeadlessTableClient c, PlayerManagerPun p) => (PlayerUI)c.Table!.Views.SeatViewOf(p)!;
}
