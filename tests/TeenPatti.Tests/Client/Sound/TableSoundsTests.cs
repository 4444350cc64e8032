/*
 * Checks which cues the table's seats and controls send to the sound sink, and in what order. The
 * table tests call a seat view or the local controls directly on a TableViewFixture, run virtual
 * time where a card flight or a timer needs it, and then read what RecordingSounds kept. The last
 * test leaves the table out and checks how SoundPreferences turns volume and mute into a gain.
 */
using TeenPatti.Client.Sound;
using TeenPatti.Client.Table;
using TeenPatti.Framework.Preferences;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;
using TeenPatti.Tests.Client.Table;

namespace TeenPatti.Tests.Client.Sound;

/// <summary>The table views ask for their sounds at the moments they show, in virtual time.</summary>
public sealed class TableSoundsTests
{
    private readonly TableViewFixture _f = new();
    private readonly RecordingSounds _sounds = new();

    /// <summary>
    /// The recorder goes in before a test seats anyone, so cues are kept from the first call on.
    /// </summary>
    public TableSoundsTests() => _f.Context.Sounds = _sounds;

    /// <summary>
    /// inHand decides whether he counts as having played the hand; a player who is only in the room
    /// hears neither Win nor Lose.
    /// </summary>
    private static PlayerData Local(bool inHand = true) => new()
    {
        NamePlayer = "Dev", Money = 1000, IsLocalPlayer = true,
        playerType = inHand ? ePlayerType.PlayerStartGame : ePlayerType.PlayerInRoom,
    };

    [Fact]
    public void A_face_down_card_is_heard_once_with_its_seen_flight_and_a_static_one_not_at_all()
    {
        _f.Seated(2);
        _f.Seat(2).SetCard(new CardData(eCardSuit.None, 0, true), 0, staticCard: false);
        _f.Seat(2).SetCard(new CardData(eCardSuit.None, 0, true), 1, staticCard: true);
        _f.Run(3);
        Assert.Equal([SoundCue.Deal], _sounds.Played);
    }

    public static TheoryData<bool, bool, SoundCue[]> Winners => new()
    {
        // the local player wins, the local player played the hand, what is heard
        { true, true, [SoundCue.ChipToWinner, SoundCue.Win] },
        { false, true, [SoundCue.ChipToWinner, SoundCue.Lose] },
        { false, false, [SoundCue.ChipToWinner] },
    };

    [Theory]
    [MemberData(nameof(Winners))]
    public void Chips_to_the_winner_then_win_or_lose_for_the_local_player(bool localWins, bool localPlayed, SoundCue[] heard)
    {
        var me = _f.Seated(2, Local(localPlayed), owner: 2);
        var other = _f.Seated(3, new PlayerData { NamePlayer = "Ana", playerType = ePlayerType.PlayerStartGame });
        _f.Main.Engine.players.AddRange([me, other]);

        // The winner's seat shows the win. The local player sits at 2 in each case, so a win shown
        // at seat 3 is his loss, provided he played.
        _f.Seat(localWins ? 2 : 3).WinTextMoney(1500, 500);
        Assert.Equal(heard, _sounds.Played);
    }

    /// <summary>
    /// The net decides, not the winning side: with 100 on both sides and Andar winning, his net is
    /// zero and he hears Lose, while a round without a bet stays silent.
    /// </summary>
    [Theory]
    // Andar bet, Bahar bet, winning side (1 Andar, -1 Bahar), what the local player hears
    [InlineData(100, 0, 1, new[] { SoundCue.Win })]
    [InlineData(100, 0, -1, new[] { SoundCue.Lose })]
    [InlineData(100, 100, 1, new[] { SoundCue.Lose })] // paid back only what he bet
    [InlineData(0, 0, 1, new SoundCue[0])]
    public void An_andar_bahar_round_is_won_or_lost_by_the_local_players_net(int andar, int bahar, int side, SoundCue[] heard)
    {
        var data = Local();
        data.AndarBet = andar;
        data.BaharBet = bahar;
        _f.Seated(2, data, owner: 2);
        _f.Seat(2).EndAndarBaharGame(side);
        Assert.Equal(heard, _sounds.Played);
    }

    [Fact]
    public void Paying_packing_the_turn_and_a_side_show_are_each_heard()
    {
        var me = _f.Seated(2, Local(), owner: 2);
        _f.Main.Engine.players.Add(me);
        var controls = _f.LocalControls(me);

        // Each of the four calls yields one cue, in the order listed below;
        // ActivateAllButtons(false) is the one that sounds YourTurn.
        _f.Seat(2).GiveTextMoney(eTable.Standard, 900, 100, 0, 0);
        controls.ActivateAllButtons(false);
        controls.StarSideShow("Ravi");
        _f.Seat(2).SetPacked();

        Assert.Equal([SoundCue.ChipToPot, SoundCue.YourTurn, SoundCue.SideShowAsked, SoundCue.Pack], _sounds.Played);
    }

    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 0)]
    public void Only_the_local_players_timer_ticks_and_only_in_its_last_seconds(bool local, int ticks)
    {
        // In the second case seat 2 gets a player who is not local and has another owner, so the
        // same timer must run silently.
        _f.Seated(2, local ? Local() : new PlayerData { NamePlayer = "Ana" }, owner: local ? 2 : 1);
        _f.Seat(2).SetCurrentStep();
        _f.Run(44);
        Assert.Equal(0, _sounds.Count(SoundCue.TimerLow));
        _f.Run(8);
        Assert.Equal(ticks, _sounds.Count(SoundCue.TimerLow));
    }

    [Fact]
    public void Volume_and_mute_are_kept_in_the_preferences()
    {
        var preferences = new MemoryPreferences();
        var sound = new SoundPreferences(preferences);
        Assert.Equal((SoundPreferences.DefaultVolume, false, 0.8f), (sound.Volume, sound.Muted, sound.Gain));

        // 130 is held at 100, and mute takes the gain to 0 while the volume itself is kept.
        sound.Volume = 130;
        sound.Muted = true;
        var again = new SoundPreferences(preferences);
        Assert.Equal((100, true, 0f), (again.Volume, again.Muted, again.Gain));
        again.Muted = false;
        // Once unmuted, 25 out of 100 gives the gain 0.25, read through a third object to show
        // that it was stored.
        again.Volume = 25;
        Assert.Equal(0.25f, new SoundPreferences(preferences).Gain);
    }
}
