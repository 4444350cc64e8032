/*
 * Builds a fresh UI tree of fixed shape on each call, for measuring scene-graph work. Build adds
 * the nodes from the root down and attaches their components, and Label is its shared step for
 * text nodes. Names matter as much as shape, because the benchmarks reach nodes by paths such as
 * Seat2/0/Cards/2, so renaming a node here breaks those look-ups.
 */
using System.Numerics;
using TeenPatti.Framework.UI;

namespace TeenPatti.Bench.Platform.UI;

/// <summary>A tree shaped like the table screen: five seats of five slot layouts, a HUD with its panels.</summary>
internal static class TableLikeTree
{
    public static Element Build()
    {
        var root = new Element("Canvas") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        root.AddChild("Table").AddComponent<Image>();
        // A slot holds 22 elements counting itself, so a seat has 1 + 5 * 22 = 111, and the five
        // seats make up 555 of the tree's 584.
        for (var s = 0; s < 5; s++)
        {
            var seat = root.AddChild($"Seat{s}");
            // Seats run from x = -500 to 500, even ones at y = 200 and odd ones at -150; seat 3
            // lands at (250, -150).
            seat.AnchoredPosition = new Vector2(-500 + 250 * s, s % 2 == 0 ? 200 : -150);
            seat.SizeDelta = new Vector2(220, 160);
            seat.AddComponent<CanvasGroup>();
            for (var k = 0; k < 5; k++)
            {
                var slot = seat.AddChild(k.ToString());
                // One slot per seat stays active, the one with the seat's own number: Seat3 shows
                // slot 3 and hides the rest.
                slot.SetActive(k == s);
                slot.AddChild("Avatar").AddComponent<Image>();
                slot.AddChild("Timer").AddComponent<Image>().Type = ImageType.Filled;
                slot.AddChild("Ring").AddComponent<Image>();
                Label(slot, "TextName", "Player");
                Label(slot, "InfoText", "Seen");
                Label(slot, "InfoCardText", "PAIR");
                var money = slot.AddChild("PanelMoney");
                money.AddComponent<Image>();
                Label(money, "TextMoney", "12345");
                var cards = slot.AddChild("Cards");
                for (var c = 0; c < 3; c++)
                {
                    var card = cards.AddChild(c.ToString());
                    card.AnchoredPosition = new Vector2(-40 + 40 * c, 60);
                    card.Rotation = -10 + 10 * c;
                    card.AddComponent<Image>().SetPicture("Cards", "Back");
                }
                slot.AddChild("CardClose").AddComponent<Image>();
                var chip = slot.AddChild("GiveMoney");
                chip.AddComponent<Image>();
                Label(chip, "Text", "100");
                var info = slot.AddChild("PanelPlayerInfo");
                // Hidden even in the active slot, so a walk that stops at inactive elements never
                // reaches these five labels.
                info.SetActive(false);
                foreach (var n in new[] { "TextLevel", "TextName", "TextEarnings", "TextLocation", "TextRank" })
                    Label(info, n, "0");
            }
        }
        var hud = root.AddChild("HUD");
        foreach (var n in new[] { "TextTotalBet", "TextBlindLimit", "TextChalLimit", "TextPotLimit", "TextGlobalInfo" })
            Label(hud, n, "1000");
        var local = hud.AddChild("PlayerLocalPanel");
        foreach (var n in new[] { "ButtonShow", "ButtonChall", "ButtonAdd", "ButtonLess", "ButtonPack", "ButtonChat" })
        {
            var b = local.AddChild(n);
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            Label(b, "Text", n);
        }
        var chat = local.AddChild("PanelChat");
        var view = chat.AddChild("Scroll View");
        view.AddChild("Viewport").AddComponent<Mask>();
        // AddComponent returns the component, so the Viewport element is looked up again here. The
        // text has 40 tagged lines; i = 7 gives "Player2: hello 7".
        Label(view.Find("Viewport")!, "TextChat", string.Concat(Enumerable.Range(0, 40).Select(i => $"<color=blue>Player{i % 5}: hello {i}</color>\r\n")));
        chat.AddChild("InputField").AddComponent<TextInput>();
        var coin = root.AddChild("CoinBarPlayer");
        Label(coin, "Text", "5000");
        root.AddChild("HomeButton").AddComponent<Button>();
        return root;
    }

    private static void Label(Element parent, string name, string value)
    {
        var e = parent.AddChild(name);
        e.AddComponent<Text>().Value = value;
    }
}
