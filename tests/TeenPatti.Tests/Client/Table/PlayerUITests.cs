using System.Numerics;
using TeenPatti.Client.Table;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Client.Table;

/// <summary>The seat view: what a shown player, cards, money and status words look like in all five layouts.</summary>
public class PlayerUITests
{
    /// <summary>
    /// The numbers of all the layouts, hidden ones included. A value must be right in each of them,
    /// because the seat may be shown in any place.
    /// </summary>
    private static IEnumerable<int> Slots => Enumerable.Range(0, PlayerUI.SlotCount);

    /// <summary>
    /// The level is the experience divided by 100 with the remainder dropped: 199 gives 1, 99 gives
    /// 0 and 12345 gives 123.
    /// </summary>
    [Theory]
    [InlineData(199, "1", "199")]
    [InlineData(99, "0", "99")]
    [InlineData(0, "0", "0")]
    [InlineData(12345, "123", "12345")]
    public void Init_shows_level_as_experience_over_100_and_experience_as_location_and_rank(int experience, string level, string shown)
    {
        var f = new TableViewFixture();
        // "Pune" is expected nowhere below: the location text, like the rank text, carries the
        // experience.
        f.Seated(1, new PlayerData { NamePlayer = "Ravi", Money = 4200, experience = experience, Location = "Pune" });
        var seat = f.Seat(1);
        foreach (var k in Slots)
        {
            var info = seat.GetPanelPlayerInfo(k);
            string Text(string n) => info.Find(n)!.GetComponent<Text>()!.Value;
            Assert.Equal(level, Text("TextLevel"));
            Assert.Equal("Ravi", Text("TextName"));
            Assert.Equal("4200", Text("TextEarnings"));
            Assert.Equal(shown, Text("TextLocation"));
            Assert.Equal(shown, Text("TextRank"));
            Assert.All(new[] { "TextLevel", "TextName", "TextEarnings", "TextLocation", "TextRank" },
                n => Assert.Equal(SeatColors.Black, info.Find(n)!.GetComponent<Text>()!.Color));
            Assert.Equal("Ravi", seat.GetInfoNamePlayer(k).Value);
            Assert.True(seat.GetAvatarPlayer(k).Enabled);
            Assert.True(seat.GetAvatarCircul(k).Enabled);
        }
    }

    [Theory]
    [InlineData(eTable.AndarBahar, true)]
    [InlineData(eTable.Standard, false)]
    [InlineData(eTable.Muflis, false)]
    public void Init_shows_no_chip_and_no_empty_bet_box_and_the_cards_only_away_from_andar_bahar(eTable table, bool andarBahar)
    {
        var f = new TableViewFixture(table);
        var seat = f.Seat(0);
        // Planted before the player is shown, so that an empty text afterwards proves that Init
        // cleared it.
        foreach (var k in Slots)
            seat.GetAB_A_Text(k).Value = "stale";
        f.Seated(0);
        foreach (var k in Slots)
        {
            Assert.False(seat.GetAB(k).ActiveSelf);
            Assert.False(seat.GetMovingMoney(k).ActiveSelf);
            // The cards of a layout share a parent, and it is this holder that is switched, not
            // the single pictures.
            Assert.Equal(!andarBahar, seat.GetCards(k)![0].Element.Parent!.ActiveSelf);
            if (andarBahar)
                Assert.Equal("", seat.GetAB_A_Text(k).Value);
        }
    }

    [Fact]
    public void The_chip_shows_only_while_it_flies_and_the_winner_glows_while_the_chips_come()
    {
        var f = new TableViewFixture();
        f.Seated(2);
        var seat = f.Seat(2);
        // The layout has to be shown, since ActiveInHierarchy is false for a chip inside a hidden
        // one, even while it flies.
        seat.EnableSlot(2);
        var chip = seat.GetMovingMoney(2);
        Assert.False(chip.ActiveInHierarchy);

        seat.GiveTextMoney(eTable.Standard, 900, 100, 0, 0);
        bool flew = false;
        // The flight's start and end are not pinned to a frame: the loop just remembers whether
        // the chip was visible at any time, and the checks after it require it to be gone again.
        for (int frame = 0; frame < 300; frame++)
        {
            f.Frames(1);
            flew |= chip.ActiveInHierarchy;
        }
        Assert.True(flew);
        Assert.False(chip.ActiveInHierarchy);
        // Paying into the pot must leave no glow behind; that mark belongs to the winner and to
        // the turn.
        Assert.Null(seat.Glow);

        // The new balance comes first and the amount won second. The glow lasts while the chips
        // travel, and the balance of 1300 is read after they have arrived.
        seat.WinTextMoney(1300, 400);
        f.Frames(3);
        Assert.Equal(PlayerUI.WinGlow, seat.Glow);
        Assert.True(seat.GetGlow(2).Enabled);
        f.Run(5);
        Assert.Null(seat.Glow);
        Assert.False(seat.GetGlow(2).Enabled);
        Assert.Equal("1300", seat.GetMoney(2).Value);
    }

    /// <summary>
    /// The three texts are read at the pack, 0.3 seconds before TimedOutSeconds have passed since
    /// it, and 0.2 seconds after. A pack by timer changes to "Packed" between the last two; a pack
    /// by choice says so from the start.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "Timed out", "Timed out", "Packed" })]
    [InlineData(false, new[] { "Packed", "Packed", "Packed" })]
    public void A_seat_packed_by_its_timer_says_timed_out_for_a_moment_before_packed(bool byTimer, string[] shown)
    {
        var f = new TableViewFixture();
        f.Seated(3);
        var seat = f.Seat(3);
        seat.EnableSlot(3);
        seat.SetCurrentStep();
        Assert.Equal(PlayerUI.TurnGlow, seat.Glow);
        // The turn timer runs out a little before 50.5 seconds, and the seat then says so by
        // itself, before any pack arrives. At 10 seconds it is still running.
        f.Run(byTimer ? 50.5 : 10);
        if (byTimer)
            Assert.Equal(PlayerUI.TimedOutText, seat.GetInfoText(3).Value);
        // The pack arrives from the master client (it sent it when its own timer ran out).
        seat.SetPacked();
        // The turn's glow must go with the pack even while the words still say that time ran out.
        Assert.Null(seat.Glow);
        var seen = new List<string> { seat.GetInfoText(3).Value };
        f.Run(PlayerUI.TimedOutSeconds - 0.3);
        seen.Add(seat.GetInfoText(3).Value);
        f.Run(0.5);
        seen.Add(seat.GetInfoText(3).Value);
        Assert.Equal(shown, seen);
    }

    [Fact]
    public void A_pointer_resting_on_a_picture_shows_the_info_panel_as_a_tap_does_and_a_tap_keeps_it()
    {
        var f = new TableViewFixture();
        f.Seated(3, new PlayerData { NamePlayer = "Ravi", Money = 4200, experience = 350 });
        var seat = f.Seat(3);
        seat.EnableSlot(3);
        var info = seat.GetPanelPlayerInfo(3);
        var picture = seat.GetAvatarPlayer(3).Element.WorldRect.Center;
        // A point outside both the picture and the panel, used to end the hover.
        var away = new Vector2(640, 330);

        f.Input!.PointerMove(picture);
        Assert.True(info.ActiveInHierarchy);
        Assert.Equal(("3", "Ravi", "4200"), (Text(info, "TextLevel"), Text(info, "TextName"), Text(info, "TextEarnings")));
        // The panel over the picture does not take the hover away from it.
        f.Input.PointerMove(picture + new Vector2(3, 3));
        Assert.True(info.ActiveInHierarchy);
        f.Input.PointerMove(away);
        Assert.False(info.ActiveInHierarchy);

        // A tap pins the panel: from here on moving away no longer closes it, and its close button
        // must. Hovering alone leaves it unpinned, as the lines above show.
        f.Input.PointerMove(picture);
        f.Input.PointerDown(picture);
        f.Input.PointerUp(picture);
        f.Input.PointerMove(away);
        Assert.True(info.ActiveInHierarchy);
        var close = info.Find("ButtonClose")!.WorldRect.Center;
        f.Input.PointerMove(close);
        f.Input.PointerDown(close);
        f.Input.PointerUp(close);
        Assert.False(info.ActiveInHierarchy);

        static string Text(Element panel, string name) => panel.Find(name)!.GetComponent<Text>()!.Value;
    }

    /// <summary>
    /// Its 64 by 64 size differs on purpose from the 50 by 50 that is asked for, which makes the
    /// source rectangle checked later tell the two apart.
    /// </summary>
    private sealed class Texture : ITextureHandle
    {
        public int Width => 64;
        public int Height => 64;
    }

    /// <summary>
    /// Records each request and holds its callback until the test calls it, so a late answer or
    /// none at all can be played through.
    /// </summary>
    private sealed class ScriptedAvatars : IAvatarQuery
    {
        public List<(string Path, Action<ITextureHandle?> Answer)> Asked { get; } = new();
        public void Get(string graphPath, Action<ITextureHandle?> answer) => Asked.Add((graphPath, answer));
    }

    [Fact]
    public void A_guest_gets_the_default_avatar_at_once_and_a_social_player_shows_it_until_his_picture_comes()
    {
        var f = new TableViewFixture();
        var avatars = new ScriptedAvatars();
        var seat = f.Seat(3);
        seat.avatarQuery = avatars;
        // Stands for the picture of whoever sat here before. It is put back before the second
        // player too, so that the default must be set anew each time.
        var previous = Sprite.FromAtlas("UI", "Previous");
        foreach (var k in Slots)
            seat.GetAvatarPlayer(k).Sprite = previous;

        f.Seated(3, new PlayerData { NamePlayer = "Guest" });
        Assert.All(Slots, k => Assert.Equal("AvatarDefault", seat.GetAvatarPlayer(k).PictureName));
        Assert.All(Slots, k => Assert.Equal("AvatarDefault", seat.GetAvatarFilled(k).PictureName));
        // A player without a FacebookId has no picture to fetch, so no request may go out.
        Assert.Empty(avatars.Asked);

        foreach (var k in Slots)
            seat.GetAvatarPlayer(k).Sprite = previous;
        f.Seated(3, new PlayerData { NamePlayer = "Mira", FacebookId = "1234" });
        // One request serves all five layouts; asking once per layout would fail here.
        var (path, answer) = Assert.Single(avatars.Asked);
        Assert.Equal("1234/picture?width=50&height=50", path);
        // Not the seat's earlier player: the default, which also stays if no picture ever comes.
        Assert.All(Slots, k => Assert.Equal("AvatarDefault", seat.GetAvatarPlayer(k).PictureName));

        var texture = new Texture();
        answer(texture);
        foreach (var k in Slots)
        {
            Assert.Same(texture, seat.GetAvatarPlayer(k).Sprite!.Texture);
            // The part shown is the 50 by 50 named in the request path, not the whole 64 by 64
            // texture.
            Assert.Equal(new RectF(0, 0, 50, 50), seat.GetAvatarPlayer(k).Sprite!.Source);
            // The filled picture, used with the turn timer, must be the very same sprite, or the
            // two would show different faces.
            Assert.Same(seat.GetAvatarPlayer(k).Sprite, seat.GetAvatarFilled(k).Sprite);
        }
    }

    [Fact]
    public void A_picture_answer_for_a_seat_that_is_no_longer_taken_is_dropped()
    {
        var f = new TableViewFixture();
        var avatars = new ScriptedAvatars();
        var seat = f.Seat(4);
        seat.avatarQuery = avatars;
        f.Seated(4, new PlayerData { FacebookId = "77" });
        // The seat is freed while the request is still open. An answer has no way of knowing this,
        // so the seat must check when it comes, or a departed player's face would appear on an
        // empty chair.
        seat.SetIsFull(false);
        avatars.Asked[0].Answer(new Texture());
        Assert.All(Slots, k => Assert.Null(seat.GetAvatarPlayer(k).Sprite!.Texture));
    }

    /// <summary>
    /// A flight needs a face-down card that is not placed statically. A card with no suit also
    /// shows "Back" but does not fly, and an open card takes its suit and rank as picture name,
    /// such as "Spade1".
    /// </summary>
    public static TheoryData<CardData, bool, string, bool> Cards => new()
    {
        // card, static, picture, flight
        { new CardData(eCardSuit.Hearts, 12, true), false, "Back", true },
        { new CardData(eCardSuit.Hearts, 12, true), true, "Back", false },
        { new CardData(eCardSuit.None, 0, false), false, "Back", false },
        { new CardData(eCardSuit.Spade, 1, false), false, "Spade1", false },
        { new CardData(eCardSuit.Clubs, 13, false), false, "Clubs13", false },
        { new CardData(eCardSuit.Joker, 15, false), false, "Joker15", false },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void SetCard_picks_the_picture_and_starts_the_dealing_flight_only_for_a_face_down_card(CardData card, bool isStatic, string picture, bool flight)
    {
        var f = new TableViewFixture();
        var seat = f.Seat(2);
        f.Seated(2);
        // Index 1 is the middle one of the three cards.
        seat.SetCard(card, 1, isStatic);
        foreach (var k in Slots)
        {
            Assert.Equal(picture, seat.GetCards(k)![1].PictureName);
            Assert.Equal(CardPictures.AtlasName, seat.GetCards(k)![1].Sprite!.Atlas);
            // The flight, not SetCard, makes an image visible.
            Assert.False(seat.GetCards(k)![1].Enabled);
        }
        // The routine is looked up by its owner and name, so each seat's dealing is told apart
        // from the others'.
        Assert.Equal(flight, f.Context.Scheduler.IsCoroutineRunning(seat, SeatFlights.DealCard));
    }

    [Fact]
    public void A_card_turned_wild_shows_the_card_it_was_dealt_as_and_becomes_the_joker_one_second_later()
    {
        var f = new TableViewFixture(eTable.Joker);
        var seat = f.Seat(2);
        f.Seated(2);
        // Built as the seven of diamonds and then changed to the joker, so the card still knows
        // what it was dealt as. That first suit and rank give the picture until the change.
        var wild = new CardData(eCardSuit.Diamonds, 7, false) { suitCard = eCardSuit.Joker, rankCard = 15 };
        seat.SetCard(wild, 2, false);
        Assert.All(Slots, k => Assert.Equal("Diamonds7", seat.GetCards(k)![2].PictureName));
        // The two runs bracket the change: at 0.98 seconds the dealt card still shows, at 1.02 the
        // joker does.
        f.Run(0.98);
        Assert.Equal("Diamonds7", seat.GetCards(0)![2].PictureName);
        f.Run(0.04);
        Assert.All(Slots, k => Assert.Equal("Joker15", seat.GetCards(k)![2].PictureName));
    }

    /// <summary>
    /// Capitals come from the enum name, so HighCard has no space, while StraightFlush is written
    /// as two words. Empty is not a hand and gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(eCombination.Empty, "")]
    [InlineData(eCombination.HighCard, "HIGHCARD")]
    [InlineData(eCombination.Pair, "PAIR")]
    [InlineData(eCombination.Flush, "FLUSH")]
    [InlineData(eCombination.Sequence, "SEQUENCE")]
    [InlineData(eCombination.StraightFlush, "STRAIGHT FLUSH")]
    [InlineData(eCombination.Trail, "TRAIL")]
    public void The_hand_class_is_its_name_in_capitals(eCombination combination, string text)
    {
        var f = new TableViewFixture();
        // A pair is written first, so that the Empty row has something to clear.
        f.Seat(0).SetCardCombinationText(eCombination.Pair);
        f.Seat(0).SetCardCombinationText(combination);
        Assert.All(Slots, k => Assert.Equal(text, f.Seat(0).GetCardCombination(k).Value));
    }

    /// <summary>
    /// A payment of 0 is ignored in either game, and at Andar Bahar a payment of 50 is ignored too
    /// when its side is 0. Nothing may be written, not even the balance of 900.
    /// </summary>
    [Theory]
    [InlineData(eTable.Standard, 0, 0)]
    [InlineData(eTable.AndarBahar, 0, 1)]
    [InlineData(eTable.AndarBahar, 0, -1)]
    [InlineData(eTable.AndarBahar, 50, 0)]
    public void GiveTextMoney_with_nothing_paid_or_no_side_changes_nothing(eTable table, int paid, int side)
    {
        var f = new TableViewFixture(table);
        var seat = f.Seat(1);
        f.Seated(1);
        seat.GiveTextMoney(table, 900, paid, side, 150);
        foreach (var k in Slots)
        {
            Assert.Equal("", seat.GetMoney(k).Value);
            Assert.Equal("", seat.GetTextMovingMoney(k).Value);
            Assert.Equal("", seat.GetAB_A_Text(k).Value);
            Assert.Equal("", seat.GetAB_B_Text(k).Value);
        }
        Assert.False(f.Context.Scheduler.IsCoroutineRunning(seat, SeatFlights.GiveMoney));
    }

    [Theory]
    [InlineData(1, "250", "")]
    [InlineData(-1, "", "250")]
    public void An_andar_bahar_payment_writes_the_side_total_without_a_chip(int side, string andar, string bahar)
    {
        var f = new TableViewFixture(eTable.AndarBahar);
        var seat = f.Seat(1);
        f.Seated(1);
        // The arguments are the game, the new balance, the amount paid, the side and that side's
        // total. The total of 250 is what the box shows, not the 100 just paid; 1 writes to Andar
        // and -1 to Bahar.
        seat.GiveTextMoney(eTable.AndarBahar, 750, 100, side, 250);
        Assert.All(Slots, k => Assert.Equal(andar, seat.GetAB_A_Text(k).Value));
        Assert.All(Slots, k => Assert.Equal(bahar, seat.GetAB_B_Text(k).Value));
        Assert.False(f.Context.Scheduler.IsCoroutineRunning(seat, SeatFlights.GiveMoney));
        // The end of the game must clear both boxes, whichever of them was written.
        seat.EndAndarBaharGame(1);
        Assert.All(Slots, k => Assert.Equal("", seat.GetAB_A_Text(k).Value + seat.GetAB_B_Text(k).Value));
    }

    [Fact]
    public void A_teen_patti_payment_writes_the_new_balance_and_the_amount_and_sends_a_chip_to_the_pot()
    {
        var f = new TableViewFixture();
        var seat = f.Seat(1);
        f.Seated(1);
        // Away from Andar Bahar the side and its total are passed as 0 and do not hold the payment
        // back, although a side of 0 would there.
        seat.GiveTextMoney(eTable.Standard, 900, 100, 0, 0);
        Assert.All(Slots, k => Assert.Equal("900", seat.GetMoney(k).Value));
        Assert.All(Slots, k => Assert.Equal("100", seat.GetTextMovingMoney(k).Value));
        Assert.True(f.Context.Scheduler.IsCoroutineRunning(seat, SeatFlights.GiveMoney));
    }

    /// <summary>
    /// Places -1 and 5 lie just outside the range: they must hide every layout and not throw.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(5)]
    public void EnableSlot_shows_exactly_the_layout_of_the_place_and_places_its_video_frame(int place)
    {
        var f = new TableViewFixture();
        var seat = f.Seat(3);
        seat.EnableSlot(place);
        foreach (var k in Slots)
            Assert.Equal(k == place, seat.Element.Find(k.ToString())!.ActiveSelf);
        // The expected position of the video frame for places 0 to 4, in that order.
        var frames = new Vector2[] { new(170, 200), new(20, 0), new(55, 100), new(20, -90), new(-330, 190) };
        if (place is >= 0 and < 5)
        {
            Assert.Equal(frames[place], seat.Element.Find(place + "/AvatarVideo")!.AnchoredPosition);
            // The seat's current info panel has to follow the layout, because a tap on the picture
            // opens whatever this field points to.
            Assert.Same(seat.Element.Find(place + "/PanelPlayerInfo"), seat.panelPlayerInfo);
            seat.OnAvatarButton();
            Assert.True(seat.panelPlayerInfo!.ActiveSelf);
        }
    }

    [Fact]
    public void Tapping_the_picture_opens_the_info_panel_of_the_shown_layout_and_its_button_closes_it()
    {
        var f = new TableViewFixture();
        var seat = f.Seat(2);
        f.Seated(2);
        // Seating at place 2 shows layout 2, so its panel opens while the one in layout 0 stays
        // shut.
        Assert.True(seat.GetAvatarPlayer(2).Element.GetComponent<Button>()!.Press());
        Assert.True(seat.GetPanelPlayerInfo(2).ActiveSelf);
        Assert.False(seat.GetPanelPlayerInfo(0).ActiveSelf);
        seat.GetPanelPlayerInfo(2).Find("ButtonClose")!.GetComponent<Button>()!.Press();
        Assert.False(seat.GetPanelPlayerInfo(2).ActiveSelf);
    }

    [Fact]
    public void Status_words_and_packed_tint()
    {
        var f = new TableViewFixture();
        var seat = f.Seat(0);
        f.Seated(0);
        // Run in this order, each word has to replace the one before, and the last case has to
        // clear "win".
        var cases = new (Action Act, string Word)[]
        {
            (() => seat.SetInfoBlind(false), "Blind"),
            (() => seat.SetInfoBlind(true), "Seen"),
            (seat.SetWinText, "win"),
            (seat.SetInfoEmpty, ""),
        };
        foreach (var (act, word) in cases)
        {
            act();
            Assert.All(Slots, k => Assert.Equal(word, seat.GetInfoText(k).Value));
        }

        // The hand's name and a running turn are set up so that the pack has something to remove:
        // it must clear the name, stop the timer and hide its filled picture.
        seat.SetCardCombinationText(eCombination.Trail);
        seat.SetCurrentStep();
        seat.SetPacked();
        foreach (var k in Slots)
        {
            Assert.Equal("Packed", seat.GetInfoText(k).Value);
            Assert.Equal(seat.colorPaked, seat.GetAvatarPlayer(k).Color);
            Assert.All(seat.GetCards(k)!, c => Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1f), c.Color));
            Assert.Equal("", seat.GetCardCombination(k).Value);
            Assert.False(seat.GetAvatarFilled(k).Enabled);
        }
        Assert.False(seat.IsStepRunning);

        // ReloadUI readies the seat for a new hand: the tint goes back to white and the card
        // images are hidden until they are dealt again.
        seat.ReloadUI();
        foreach (var k in Slots)
        {
            Assert.Equal("", seat.GetInfoText(k).Value);
            Assert.Equal(SeatColors.White, seat.GetAvatarPlayer(k).Color);
            Assert.All(seat.GetCards(k)!, c => Assert.Equal(SeatColors.White, c.Color));
            Assert.All(seat.GetCards(k)!, c => Assert.False(c.Enabled));
        }
    }

    [Fact]
    public void PlayerEmpty_dims_the_seat_and_clears_money_and_status_and_only_creation_brightens_it()
    {
        var f = new TableViewFixture();
        var seat = f.Seat(1);
        f.Seated(1);
        seat.GiveTextMoney(eTable.Standard, 500, 100, 0, 0);
        seat.SetInfoBlind(true);
        seat.PlayerEmpty();
        Assert.Equal(0.4f, seat.myCanvasGroup!.Alpha);
        Assert.All(Slots, k => Assert.Equal("", seat.GetMoney(k).Value + seat.GetInfoText(k).Value));
        // Clearing, showing a new player and reloading leave the canvas group at 0.4. Code that
        // reuses a seat must not count on any of the three to brighten it.
        seat.ClearUI();
        seat.Init(f.Player());
        seat.ReloadUI();
        Assert.Equal(0.4f, seat.myCanvasGroup!.Alpha);
    }

    [Fact]
    public void ClearUI_empties_the_seat_hides_its_layouts_and_stops_its_routines()
    {
        var f = new TableViewFixture();
        var seat = f.Seat(2);
        f.Seated(2);
        // Three routines are started, for dealing, the turn and the payment, and given a few
        // frames, so that ClearUI meets them in mid-run.
        seat.SetCard(new CardData(eCardSuit.Hearts, 3, true), 0, false);
        seat.SetCurrentStep();
        seat.GiveTextMoney(eTable.Standard, 900, 100, 0, 0);
        f.Frames(3);
        seat.ClearUI();
        Assert.Null(seat.currentPlayer);
        Assert.False(f.Context.Scheduler.IsCoroutineRunning(seat, SeatFlights.DealCard));
        Assert.False(seat.IsStepRunning);
        foreach (var k in Slots)
        {
            Assert.False(seat.Element.GetChild(k).ActiveSelf);
            Assert.False(seat.GetCardClose(k).ActiveSelf);
            Assert.False(seat.GetMovingMoney(k).ActiveSelf);
            Assert.False(seat.GetMoney(k).Element.Parent!.ActiveSelf);
            Assert.False(seat.GetAvatarPlayer(k).Enabled || seat.GetAvatarCircul(k).Enabled || seat.GetAvatarFilled(k).Enabled);
            Assert.Equal("", seat.GetInfoNamePlayer(k).Value + seat.GetMoney(k).Value + seat.GetInfoText(k).Value);
        }
        // Time enough for a routine that was merely hidden, not stopped, to finish and show its
        // card.
        f.Run(5);
        // The stopped dealing flight never shows its card.
        Assert.All(Slots, k => Assert.All(seat.GetCards(k)!, c => Assert.False(c.Enabled)));
        Assert.Empty(f.Link.Calls);
    }

    [Fact]
    public void A_player_who_takes_a_vacated_seat_is_drawn_at_once_in_the_place_the_seat_was_arranged_at()
    {
        var f = new TableViewFixture();
        var seat = f.Seat(4);
        f.Seated(4);
        Assert.True(seat.Element.Find("4")!.ActiveSelf);
        // Clearing hides the layout but keeps the seat's place. Init then shows that layout again
        // by itself, with no new EnableSlot call.
        seat.ClearUI();
        Assert.False(seat.Element.Find("4")!.ActiveSelf);
        seat.Init(f.Player());
        foreach (var k in Slots)
            Assert.Equal(k == 4, seat.Element.Find(k.ToString())!.ActiveSelf);
    }

    [Fact]
    public void A_seat_never_arranged_stays_hidden_when_a_player_is_shown()
    {
        var f = new TableViewFixture();
        // Init is called directly here, because seating through the fixture would also give the
        // seat a place. Without one there is no layout to choose, so all stay hidden.
        f.Seat(1).Init(f.Player());
        Assert.All(Slots, k => Assert.False(f.Seat(1).Element.Find(k.ToString())!.ActiveSelf));
    }

    [Fact]
    public void GetCards_gives_nothing_outside_the_five_layouts()
    {
        var f = new TableViewFixture();
        // Numbers on either side of the range give null rather than an exception, so callers must
        // check the result.
        Assert.Null(f.Seat(0).GetCards(-1));
        Assert.Null(f.Seat(0).GetCards(5));
        Assert.Equal(3, f.Seat(0).GetCards(4)!.Length);
    }
}

/// <summary>The seat's camera video: placed only for a human with video on, under the shown layout.</summary>
public class PlayerUIVideoTests
{
    /// <summary>
    /// Builds a container named by the prefix and user id, with the surface inside it, and seats
    /// the player at place 1. Surfaces are kept by user id, except that the local user's is under
    /// 0: with id 1 and local actor 1 the key is 0, with id 5 it is 5. With surfaceFirst the
    /// surface is known when the player is shown, otherwise only afterwards.
    /// </summary>
    private static (TableViewFixture F, PlayerUI Seat, Element Surface) Table(bool isBot, bool isVideo, uint id, uint localActor, bool surfaceFirst = false)
    {
        var f = new TableViewFixture();
        var container = new Element(PlayerUI.VideoContainerPrefix + id);
        var surface = container.AddChild("Surface");
        container.SetParent(f.Root);
        var seat = f.Seat(1);
        // The local number and the surfaces must be in place before the player is seated, because
        // showing him already looks for an existing surface.
        seat.localActorNumber = localActor;
        var surfaces = new Dictionary<uint, Element>();
        seat.videoSurfaces = surfaces;
        if (surfaceFirst)
            surfaces[id == localActor ? 0u : id] = surface;
        f.Seated(1, new PlayerData { NamePlayer = "Vid", ID = id, IsBot = isBot, IsVideo = isVideo });
        surfaces[id == localActor ? 0u : id] = surface;
        return (f, seat, surface);
    }

    /// <summary>
    /// The rows are a remote user, the local user, a bot and a human with video off; the last two
    /// must leave the container where it was.
    /// </summary>
    [Theory]
    [InlineData(false, true, 5u, 1u, true)]
    [InlineData(false, true, 1u, 1u, true)]
    [InlineData(true, true, 5u, 1u, false)]
    [InlineData(false, false, 5u, 1u, false)]
    public void A_reported_video_user_goes_into_the_shown_layouts_video_frame(bool isBot, bool isVideo, uint id, uint local, bool placed)
    {
        var (f, seat, surface) = Table(isBot, isVideo, id, local);
        var container = surface.Parent!;
        seat.OnUserOnline(id);
        var frame = seat.Element.Find("1/AvatarVideo")!;
        Assert.Equal(placed, ReferenceEquals(frame, container.Parent));
        if (!placed)
            return;
        // The container moves as a whole with its surface still inside. Its position, size and
        // scale are set again, so that it fits the frame whatever they were under the old parent.
        Assert.Same(container, surface.Parent);
        Assert.Equal(System.Numerics.Vector2.Zero, container.AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(360, 270), container.SizeDelta);
        Assert.Equal(System.Numerics.Vector2.One, container.LocalScale);
    }

    // The arrangement may show another layout after the video was placed (the own seat moves to the bottom once the
    // local player is seated): the video follows into the same element of the shown layout.
    [Theory]
    [InlineData(5u, false, "AvatarVideo")]
    [InlineData(1u, false, "AvatarVideo")]
    [InlineData(5u, true, "Avatar")]
    [InlineData(1u, true, "Avatar")]
    public void A_placed_video_follows_the_seat_into_the_layout_it_shows_next(uint id, bool surfaceFirst, string into)
    {
        var (_, seat, surface) = Table(false, true, id, 1, surfaceFirst);
        if (!surfaceFirst)
            seat.OnUserOnline(id);
        var moved = surfaceFirst ? surface : surface.Parent!;
        var size = moved.SizeDelta;

        seat.EnableSlot(3);

        Assert.Same(seat.Element.Find("3/" + into), moved.Parent);
        Assert.True(moved.ActiveInHierarchy);
        Assert.Equal(size, moved.SizeDelta);
    }

    [Theory]
    [InlineData(5u, true, true)]
    [InlineData(1u, true, true)]
    [InlineData(5u, false, false)]
    public void A_video_no_seat_took_is_placed_when_its_players_seat_is_arranged(uint id, bool isVideo, bool placed)
    {
        var (_, seat, surface) = Table(false, isVideo, id, 1);
        seat.EnableSlot(3);
        Assert.Equal(placed, ReferenceEquals(seat.Element.Find("3/AvatarVideo"), surface.Parent!.Parent));
    }

    [Fact]
    public void Another_users_video_is_not_placed_in_this_seat()
    {
        var (f, seat, surface) = Table(false, true, 5, 1);
        // User 6 is reported while this seat belongs to user 5, so the container must stay under
        // the root.
        seat.OnUserOnline(6);
        Assert.Same(f.Root, surface.Parent!.Parent);
    }

    // The own camera too, which the engine reports as user 0: a seat set up after the channel was joined (a
    // server that answered the video ticket before the seating) still shows it.
    [Theory]
    [InlineData(5u)]
    [InlineData(1u)]
    public void A_surface_that_exists_when_the_player_is_shown_moves_under_the_pictures_holder_which_itself_stays_put(uint id)
    {
        var (f, seat, surface) = Table(false, true, id, 1, surfaceFirst: true);
        var holder = seat.Element.Find("1/Avatar")!;
        Assert.Same(holder, surface.Parent);
        seat.OnUserOnline(id);
        Assert.Same(seat.Element.Find("1"), holder.Parent);
        Assert.Same(seat.Element.Find("1/AvatarVideo"), surface.Parent);
    }
}
