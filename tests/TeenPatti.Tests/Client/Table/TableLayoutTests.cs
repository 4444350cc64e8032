/*
 * Checks the table screen as the fixture builds it, in two ways. The first group looks up elements
 * by name or path and confirms the component type where one matters, so a renamed or moved element
 * fails here with its path. The second group reads world rectangles and positions to see that
 * seats, cards and bets fit the screen and stay off the controls. Seats and places are separate
 * numbers: a seat can be put at any place, and the place also selects which of its slot layouts is
 * read.
 */
using System.Numerics;
using TeenPatti.Framework.UI;

namespace TeenPatti.Tests.Client.Table;

/// <summary>The table screen's layout file: every element the views find is there, and the table looks like one.</summary>
public class TableLayoutTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so seats moved by one test do
    /// not affect another.
    /// </summary>
    private readonly TableViewFixture _f = new();

    /// <summary>
    /// Paths are relative to one slot layout. A type of Element means that only the element's
    /// existence is checked, as no particular component is expected on it.
    /// </summary>
    public static TheoryData<string, Type> SlotElements => new()
    {
        { "Cards/Card0", typeof(Image) }, { "Cards/Card1", typeof(Image) }, { "Cards/Card2", typeof(Image) },
        { "AvatarCircul", typeof(Image) }, { "Avatar/AvatarFacebook", typeof(Image) }, { "Avatar/AvatarFilled", typeof(Image) },
        { "PanelPlayerInfo/TextLevel", typeof(Text) }, { "PanelPlayerInfo/TextName", typeof(Text) },
        { "PanelPlayerInfo/TextEarnings", typeof(Text) }, { "PanelPlayerInfo/TextLocation", typeof(Text) },
        { "PanelPlayerInfo/TextRank", typeof(Text) }, { "PanelPlayerInfo/ButtonClose", typeof(Button) },
        { "CardClose", typeof(Image) }, { "ImageMoney/TextMoney", typeof(Text) }, { "InfoText", typeof(Text) },
        { "InfoCardText", typeof(Text) }, { "InfoNamePlayer", typeof(Text) }, { "GiveMoney/Text", typeof(Text) },
        { "AB/A/Text", typeof(Text) }, { "AB/B/Text", typeof(Text) }, { "AvatarVideo", typeof(Element) },
    };

    [Theory]
    [MemberData(nameof(SlotElements))]
    public void Every_slot_layout_of_every_seat_holds_the_element(string suffix, Type kind)
    {
        for (var seat = 0; seat < 5; seat++)
        {
            var view = _f.Root.FindByName("Player" + seat)!;
            for (var k = 0; k < 5; k++)
            {
                // A slot's child index and its name must agree, since the paths below find it by
                // name while this check reaches it by index.
                Assert.Equal(k.ToString(), view.GetChild(k).Name);
                var e = view.Find($"{k}/{suffix}");
                Assert.True(e is not null, $"Player{seat}/{k}/{suffix} is missing");
                if (kind != typeof(Element))
                    Assert.Contains(e!.Components, c => kind.IsInstanceOfType(c));
            }
        }
    }

    [Theory]
    [InlineData("PlayerLocalPanel/ButtonShow", typeof(Button))]
    [InlineData("PlayerLocalPanel/ButtonChall", typeof(Button))]
    [InlineData("PlayerLocalPanel/ButtonAdd", typeof(Button))]
    [InlineData("PlayerLocalPanel/ButtonLess", typeof(Button))]
    [InlineData("PlayerLocalPanel/ButtonPack", typeof(Button))]
    [InlineData("PlayerLocalPanel/ButtonChat", typeof(Button))]
    [InlineData("PlayerLocalPanel/TextCurrentBoot", typeof(Text))]
    [InlineData("PlayerLocalPanel/TextLocalInfo", typeof(Text))]
    [InlineData("PlayerLocalPanel/PanelAcceptSideShow/ButtonYes", typeof(Button))]
    [InlineData("PlayerLocalPanel/PanelAcceptSideShow/ButtonNo", typeof(Button))]
    [InlineData("PlayerLocalPanel/PanelChat/InputField", typeof(TextInput))]
    [InlineData("PlayerLocalPanel/PanelChat/Scroll View/Viewport/TextChat", typeof(Text))]
    [InlineData("AB_Local_Panel/Button_Andar/ButtonAdd", typeof(Button))]
    [InlineData("AB_Local_Panel/Button_Andar/ButtonLess", typeof(Button))]
    [InlineData("AB_Local_Panel/Button_Bahar/ButtonAdd", typeof(Button))]
    [InlineData("AB_Local_Panel/Button_Bahar/ButtonLess", typeof(Button))]
    [InlineData("AB_Local_Panel/Button_Skip", typeof(Button))]
    [InlineData("AB_Local_Panel/TextLocalInfo", typeof(Text))]
    [InlineData("Limits/TextBlindLimit", typeof(Text))]
    [InlineData("Limits/TextChalLimit", typeof(Text))]
    [InlineData("Limits/TextPotLimit", typeof(Text))]
    [InlineData("TextGlobalInfo", typeof(Text))]
    public void The_hud_holds_the_control(string path, Type kind)
    {
        // The path is resolved below HUD, so a control with the right name elsewhere on the screen
        // does not satisfy the test.
        var e = _f.Root.FindByName("HUD")!.Find(path);
        Assert.True(e is not null, path + " is missing");
        Assert.Contains(e!.Components, c => kind.IsInstanceOfType(c));
    }

    [Theory]
    [InlineData("HomeButton")]
    [InlineData("CoinBarPlayer/Text")]
    [InlineData("CanvasGame/GamePlay/AndarBahir/Andar/Image")]
    [InlineData("CanvasGame/GamePlay/AndarBahir/Bahar/Image")]
    [InlineData("CanvasGame/GamePlay/AndarBahir/Border/Image")]
    [InlineData("CanvasGame/Background")]
    [InlineData("Table")]
    [InlineData("DealPoint")]
    [InlineData("PanelPot/TextTotalBet")]
    [InlineData("ButtonShare")]
    public void The_screen_holds_the_element(string nameOrPath) =>
        Assert.NotNull(_f.Root.FindByName(nameOrPath));

    [Fact]
    public void The_andar_bahar_button_amount_is_the_first_text_inside_the_button()
    {
        var andar = _f.Root.FindByName("Button_Andar")!;
        // The component search returns the first match it meets, so another text placed ahead of
        // this one in the button would take its place. Inactive elements are included because the
        // panel holding the button starts hidden.
        Assert.Same(andar.Find("Text")!.GetComponent<Text>(), andar.GetComponentInChildren<Text>(includeInactive: true));
    }

    [Fact]
    public void At_creation_every_seat_is_empty_and_hidden_and_the_teen_patti_panel_stands()
    {
        for (var seat = 0; seat < 5; seat++)
        {
            var view = _f.Seat(seat).Element;
            // An empty seat is hidden by switching off its slots, not by fading: the canvas
            // group's alpha stays at 1, so a slot is visible as soon as it is activated.
            Assert.All(view.Children, slot => Assert.False(slot.ActiveSelf));
            Assert.Null(_f.Seat(seat).currentPlayer);
            Assert.Equal(1f, _f.Seat(seat).myCanvasGroup!.Alpha);
        }
        // The two control panels are alternatives, and the screen starts with the Teen Patti one
        // active and the Andar Bahar panel and board off.
        Assert.True(_f.Root.FindByName("PlayerLocalPanel")!.ActiveSelf);
        Assert.False(_f.Root.FindByName("AB_Local_Panel")!.ActiveSelf);
        Assert.False(_f.Root.FindByName("AndarBahir")!.ActiveSelf);
    }

    [Fact]
    public void Seats_sit_around_the_table_with_the_local_place_at_the_bottom_centre_and_none_overlapping()
    {
        var places = Enumerable.Range(0, 5).Select(p => _f.Screen.Place(p).Position).ToArray();
        var table = _f.Root.FindByName("Table")!.WorldRect;
        // Place 2 is the bottom centre, the local player's own seat.
        Assert.InRange(places[2].X, 560f, 720f);
        // Y grows downwards, so a larger value is lower on the screen.
        Assert.True(places[2].Y > table.Center.Y + 150);
        // The others go round clockwise from it: left, top left, top right, right.
        Assert.True(places[3].X < places[2].X && places[4].Y < places[3].Y);
        // Place 0 is to the right of 4, and place 1 is below 0 and to the right of 2, which closes
        // the ring.
        Assert.True(places[0].X > places[4].X && places[1].Y > places[0].Y && places[1].X > places[2].X);
        for (var i = 0; i < 5; i++)
        {
            // The limits keep each seat's position at least 120 units from the left, right and top
            // edges and 100 from the bottom of the 1280 by 720 screen.
            Assert.InRange(places[i].X, 120f, 1160f);
            Assert.InRange(places[i].Y, 120f, 620f);
            // Starting at i + 1 compares each pair once, ten pairs for five places, and never a
            // place with itself.
            for (var j = i + 1; j < 5; j++)
                Assert.True(Vector2.Distance(places[i], places[j]) > 240, $"places {i} and {j} crowd each other");
        }
    }

    [Fact]
    public void Every_seat_shown_at_every_place_keeps_its_cards_on_screen_and_clear_of_the_control_panel_and_top_bar()
    {
        // Rectangles are read once, before any seat is moved, since moving seats should not shift
        // the controls.
        var buttons = new[] { "ButtonPack", "ButtonShow", "ButtonChall", "PlayerLocalPanel/ControlsBack", "ButtonChat", "HomeButton", "CoinBarPlayer", "Limits" }
            .Select(b => _f.Root.FindByName(b)!.WorldRect).ToArray();
        var screen = new RectF(0, 0, 1280, 720);
        for (var seat = 0; seat < 5; seat++)
        {
            for (var place = 0; place < 5; place++)
            {
                // The seat has to be placed before its rectangles are read, because they are world
                // positions. The same place number then picks the cards, so all 25 pairs of seat
                // and place are tested with the layout meant for that place.
                _f.Screen.PlaceSeat(seat, place);
                foreach (var card in _f.Seat(seat).GetCards(place)!)
                {
                    var r = card.Element.WorldRect;
                    Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= screen.Right && r.Bottom <= screen.Bottom,
                        $"seat {seat} at place {place}: a card at {r} leaves the screen");
                    // The message names the seat, the place and both rectangles, as one failure
                    // among so many combinations would otherwise be hard to find.
                    Assert.All(buttons, b => Assert.False(r.Overlaps(b), $"seat {seat} at place {place}: a card at {r} covers a button at {b}"));
                }
            }
        }
    }

    [Fact]
    public void Every_seats_andar_bahar_bets_stay_clear_of_the_andar_bahar_controls()
    {
        // These controls belong to the panel that starts hidden; their rectangles are read without
        // activating it.
        var panel = new[] { "AB_Local_Panel/ControlsBack", "Button_Andar", "Button_Bahar", "Button_Skip" }
            .Select(b => _f.Root.FindByName(b)!.WorldRect).ToArray();
        for (var seat = 0; seat < 5; seat++)
        {
            for (var place = 0; place < 5; place++)
            {
                _f.Screen.PlaceSeat(seat, place);
                // Takes the bet area of the layout that matches the place, after the seat has been
                // moved there, just as the card test does.
                var bets = _f.Seat(seat).GetAB(place).WorldRect;
                Assert.All(panel, b => Assert.False(bets.Overlaps(b), $"seat {seat} at place {place}: bets at {bets} cover {b}"));
            }
        }
    }
}
