/*
 * Plays Andar Bahar through two headless clients, Ana and Ben, whose screens are built from the
 * real layout file and run on one fake clock. The tests press buttons on a client's screen, step
 * the table so that messages and timers run, and compare what the screens show with the master's
 * engine, which holds the steps, cards and money. Effects that travel between the clients are read
 * only after a step. Rounds start with StepUntil waiting for step 1, because bets can be placed
 * only once it is open.
 */
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Client.Table;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;
using TeenPatti.Testing.Headless;
using static TeenPatti.Game.Rules.eCardSuit;

namespace TeenPatti.Tests.Client.Table;

/// <summary>
/// Andar Bahar rounds between two clients that draw their table screens headless: the layout switch, the bet
/// controls pressed on the screen, the turn timer booking a skip, the pile cards and the round's result.
/// </summary>
public sealed class AndarBaharScreenTests : IDisposable
{
    /// <summary>
    /// This clock moves only when the table advances it, so the waits below are virtual and repeat
    /// the same way on each run.
    /// </summary>
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly HeadlessTable _table;
    private readonly AtlasLibrary _atlases = new();

    /// <summary>
    /// The order matters: the atlas is registered and ScreenFactory is set before the first
    /// AddClient, so the factory is in place by the time a client needs its screen.
    /// </summary>
    public AndarBaharScreenTests()
    {
        var cards = new SpriteAtlas(CardPictures.AtlasName);
        // Four suits of 13 ranks give 52 entries, under the same names that NameOf yields when the
        // piles are compared below.
        foreach (var suit in new[] { Clubs, Diamonds, Hearts, Spade })
        {
            for (int rank = 1; rank <= 13; rank++)
                cards.Add(CardPictures.NameOf(suit, rank), new PictureInfo(150, 210));
        }

        _atlases.Register(cards);
        var layout = TableScreens.FindLayoutFile() ?? throw new InvalidOperationException("no table layout");
        // With bots off, only Ana and Ben have to answer a step, so the tests decide when it
        // closes.
        _table = new HeadlessTable(_time, _time.Advance, eTable.AndarBahar, seed: 5) { FramesPerSecond = 50, Bots = false };
        _table.ScreenFactory = c => new TableScreen(new LayoutLoader().LoadFile(layout).Root, c.Context, null, _atlases);
        Assert.NotNull(_table.AddClient("Ana", 10_000));
        Assert.NotNull(_table.AddClient("Ben", 10_000));
    }

    public void Dispose() => _table.Dispose();

    private HeadlessTableClient Ana => _table.Clients[0];
    private HeadlessTableClient Ben => _table.Clients[1];
    private TeenPatti.Game.Table.TableEngine Engine => _table.Master!.Engine!;

    private static Element Root(HeadlessTableClient c) => ((TableScreen)c.Screen!).Root;

    /// <summary>
    /// A missing path throws with its name, so a changed layout fails here and not later as a bare
    /// null.
    /// </summary>
    private static Element Find(HeadlessTableClient c, string path) =>
        Root(c).FindByName(path) ?? throw new InvalidOperationException("no " + path);

    private static Button ButtonAt(HeadlessTableClient c, string path) => Find(c, path).GetComponent<Button>()!;

    private static string TextAt(HeadlessTableClient c, string path) => Find(c, path).GetComponent<Text>()!.Value;

    private static Image Pile(HeadlessTableClient c, string pile) => Find(c, "CanvasGame/GamePlay/AndarBahir/" + pile + "/Image").GetComponent<Image>()!;

    /// <summary>
    /// The step number alone is not enough: the players must also be unfinished, so that a press
    /// made right afterwards finds both of them still to answer.
    /// </summary>
    private bool StepOpen(int step) => Engine.managerInfo.CurrentGameStep == step
        && Engine.players.All(p => !p.playerData.IsFinished);

    /// <summary>
    /// Each client has its own engine and views, so the other player is looked up in the viewer's
    /// engine by ViewId, which is the same on both sides.
    /// </summary>
    private static PlayerUI SeatOf(HeadlessTableClient viewer, HeadlessTableClient of) =>
        (PlayerUI)viewer.Table!.Views.SeatViewOf(viewer.Engine!.FindByViewId(of.Me!.ViewId)!)!;

    [Fact]
    public void The_screen_shows_the_Andar_Bahar_layout_and_the_bet_controls_for_each_step()
    {
        Assert.True(_table.StepUntil(() => StepOpen(1), 10));
        foreach (var c in _table.Clients)
        {
            Assert.True(Find(c, "AB_Local_Panel").ActiveInHierarchy);
            // The panel for the card game and the pot must be gone, not merely covered, while the
            // Andar Bahar parts are active.
            Assert.False(Find(c, "PlayerLocalPanel").ActiveInHierarchy);
            Assert.False(Find(c, "PanelPot").ActiveInHierarchy);
            Assert.True(Find(c, "CanvasGame/GamePlay/AndarBahir").ActiveInHierarchy);
            // The first step cannot be skipped.
            Assert.True(ButtonAt(c, "AB_Local_Panel/Button_Andar").Interactable);
            Assert.True(ButtonAt(c, "AB_Local_Panel/Button_Bahar").Interactable);
            Assert.False(ButtonAt(c, "AB_Local_Panel/Button_Skip").Interactable);
            // The joker's picture sits under the element named Border. Its expected name comes
            // from the master's JokerCard, so each client is checked against the master and not
            // against its own copy.
            var joker = Pile(c, "Border");
            Assert.True(joker.Element.ActiveSelf);
            Assert.Equal(CardPictures.NameOf(Engine.managerInfo.JokerCard.suitCard, Engine.managerInfo.JokerCard.rankCard), joker.PictureName);
            foreach (var other in _table.Clients)
            {
                var seat = SeatOf(c, other);
                // No bet yet: no empty bet box beside the picture.
                Assert.False(seat.GetAB(seat.SlotIndex).ActiveInHierarchy);
                Assert.Equal(("", ""), (seat.GetAB_A_Text(seat.SlotIndex).Value, seat.GetAB_B_Text(seat.SlotIndex).Value));
                // The seat's step runs until its player has answered; after Ben's bet below it has
                // stopped on both screens.
                Assert.True(seat.IsStepRunning);
            }
        }

        // The bet starts at 100 and each add puts 100 on, so two presses show 300. Nothing is
        // staked until the side button itself is pressed.
        Assert.True(ButtonAt(Ben, "AB_Local_Panel/Button_Bahar/ButtonAdd").Press());
        Assert.True(ButtonAt(Ben, "AB_Local_Panel/Button_Bahar/ButtonAdd").Press());
        Assert.Equal("300", TextAt(Ben, "AB_Local_Panel/Button_Bahar/Text"));
        Assert.True(ButtonAt(Ben, "AB_Local_Panel/Button_Bahar").Press());
        _table.Step(0.1);
        // The bet is on both screens' seat of Ben, and off his money bar.
        foreach (var c in _table.Clients)
        {
            var seat = SeatOf(c, Ben);
            Assert.Equal("300", seat.GetAB_B_Text(seat.SlotIndex).Value);
            Assert.True(seat.GetAB(seat.SlotIndex).ActiveInHierarchy);
            Assert.False(seat.IsStepRunning);
        }
        Assert.Equal("9700", TextAt(Ben, "CoinBarPlayer/Text"));
        Assert.False(ButtonAt(Ben, "AB_Local_Panel/Button_Bahar").Interactable);

        // Ana lets her timer run out: the master books a skip and the second step opens with Skip offered.
        Assert.True(_table.StepUntil(() => StepOpen(2), 55));
        // A booked skip costs nothing: Ana still has 10000, while Ben is at 10000 - 300 = 9700.
        Assert.All(Engine.players, p => Assert.Equal(10_000 - (p.playerData.NamePlayer == "Ben" ? 300 : 0), p.playerData.Money));
        foreach (var c in _table.Clients)
        {
            Assert.True(ButtonAt(c, "AB_Local_Panel/Button_Skip").Interactable);
            Assert.True(Pile(c, "Andar").Element.ActiveSelf);
            Assert.True(Pile(c, "Bahar").Element.ActiveSelf);
            Assert.Equal(CardPictures.NameOf(Engine.managerInfo.AndarCards![0].suitCard, Engine.managerInfo.AndarCards[0].rankCard), Pile(c, "Andar").PictureName);
        }
    }

    [Fact]
    public void A_round_played_on_the_screen_ends_with_the_result_text_and_the_money_bar_and_the_next_round_clears_the_piles()
    {
        Assert.True(_table.StepUntil(() => StepOpen(1), 10));
        Assert.True(ButtonAt(Ana, "AB_Local_Panel/Button_Andar").Press());
        Assert.True(ButtonAt(Ben, "AB_Local_Panel/Button_Andar").Press());
        // Both have answered, so the second step opens within 1 instead of waiting for a timer to
        // run out.
        Assert.True(_table.StepUntil(() => StepOpen(2), 1));
        Assert.True(ButtonAt(Ana, "AB_Local_Panel/Button_Skip").Press());
        Assert.True(ButtonAt(Ben, "AB_Local_Panel/Button_Bahar").Press());
        int? result = null;
        // The handler is added before the table is stepped on, or the event could be missed. The
        // result stays null until it fires; above zero means Andar won.
        Engine.AndarBaharRoundEnded += r => result = r;
        Assert.True(_table.StepUntil(() => result is not null, 60));
        _table.Step(0.1);

        // Ana has 100 on Andar and skipped the second step, so she ends at +100 or -100. Ben has
        // 100 on each side, so his win and his loss cancel to 0 whichever side wins.
        var expected = new Dictionary<string, int> { ["Ana"] = result > 0 ? 100 : -100, ["Ben"] = 0 };
        foreach (var c in _table.Clients)
        {
            var info = Find(c, "AB_Local_Panel/TextLocalInfo").GetComponent<Text>()!;
            Assert.True(info.Enabled);
            // Zero takes the losing wording, so Ben reads "Lose: 0".
            Assert.Equal((expected[c.Name] > 0 ? "Win: " : "Lose: ") + expected[c.Name], info.Value);
            Assert.Equal((10_000 + expected[c.Name]).ToString(), TextAt(c, "CoinBarPlayer/Text"));
            Assert.Equal(10_000 + expected[c.Name], c.Profile.GetCurrentMoney());
            var seat = SeatOf(c, Ben);
            Assert.Equal(("", ""), (seat.GetAB_A_Text(seat.SlotIndex).Value, seat.GetAB_B_Text(seat.SlotIndex).Value));
            // The last card dealt to the winning side must be the one on top of its pile.
            var last = result > 0 ? Engine.managerInfo.AndarCards![^1] : Engine.managerInfo.BaharCards![^1];
            Assert.Equal(CardPictures.NameOf(last.suitCard, last.rankCard), Pile(c, result > 0 ? "Andar" : "Bahar").PictureName);
        }
        // There are two waits: after 3.1 the result text is off, and after 2 more the joker and
        // both piles are cleared for the next round.
        _table.Step(3.1);
        Assert.All(_table.Clients, c => Assert.False(Find(c, "AB_Local_Panel/TextLocalInfo").GetComponent<Text>()!.Enabled));
        _table.Step(2);
        foreach (var c in _table.Clients)
            Assert.All(new[] { "Border", "Andar", "Bahar" }, pile => Assert.False(Pile(c, pile).Element.ActiveSelf));
    }

    [Fact]
    public void A_refused_bet_tells_only_that_player_on_his_screen()
    {
        Assert.True(_table.StepUntil(() => StepOpen(1), 10));
        var ben = Ben.Me!;
        // Calls FinishedTurn directly instead of using the bet buttons, with a bet of 20000, twice
        // what Ben has.
        ben.RPC(RemoteCalls.FinishedTurn, 1, 20_000, 0, 0);
        _table.Step(0.1);
        var benInfo = Find(Ben, "AB_Local_Panel/TextLocalInfo").GetComponent<Text>()!;
        Assert.Equal((true, PlayerManagerPun.NotEnoughCoinsMessage), (benInfo.Enabled, benInfo.Value));
        Assert.False(Find(Ana, "AB_Local_Panel/TextLocalInfo").GetComponent<Text>()!.Enabled);
        // The refused bet takes nothing, so his bar still shows the full 10000.
        Assert.Equal("10000", TextAt(Ben, "CoinBarPlayer/Text"));
    }
}
