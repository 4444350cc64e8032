using Microsoft.Xna.Framework;
using TeenPatti.Desktop.Art;
using TeenPatti.Desktop.Hosting;
using TeenPatti.Desktop.Rendering;
using TeenPatti.Platform;

namespace TeenPatti.Desktop.Demo;

/// <summary>
/// A table drawn straight from the art, dealing a seeded hand on the game clock: shows the pictures and the
/// renderer at work while no table screen is wired.
/// </summary>
public sealed class DemoTableScreen : IDesktopScreen
{
    private static readonly Vector2[] Places = [new(330, 128), new(150, 372), new(640, 590), new(1130, 372), new(950, 128)];
    private static readonly string[] Names = ["Aarav", "Priya", "You", "Kabir", "Meera"];
    private static readonly Vector2 DealPoint = new(640, 240);
    private const float DealStart = 0.4f, DealGap = 0.2f, FlightTime = 0.3f;

    private readonly GameContext _context;
    private readonly string[][] _hands;
    private readonly int[] _money;
    private readonly double _start;

    public DemoTableScreen(DesktopServices services)
    {
        _context = services.Context;
        _start = _context.Clock.Time;
        var random = _context.Random;
        var deck = CardPictureNames.All().Where(n => n != CardPictureNames.Back).ToList();
        _hands = new string[5][];
        for (int seat = 0; seat < 5; seat++)
        {
            _hands[seat] = new string[3];
            for (int c = 0; c < 3; c++)
            {
                int i = random.Range(0, deck.Count);
                _hands[seat][c] = deck[i];
                deck.RemoveAt(i);
            }
        }
        _money = Enumerable.Range(0, 5).Select(_ => 1000 * random.Range(5, 60)).ToArray();
    }

    public bool IsTable => true;

    private float Now => (float)(_context.Clock.Time - _start);

    public void Input(InputFrame input) { }

    public void Draw(DrawContext d)
    {
        float t = Now;
        d.Picture("Background", 0, 0, 1280, 720);
        d.Picture("Standard", 120, 70, 1040, 520);

        DrawTopBar(d);
        int dealt = Math.Clamp((int)((t - DealStart) / DealGap) + 1, 0, 15);
        int pot = 100 * Math.Min(5, dealt);
        DrawPot(d, pot);

        for (int seat = 0; seat < 5; seat++) DrawSeat(d, seat, t);
        for (int k = 0; k < 15; k++) DrawFlight(d, k, t);
        DrawControls(d, t >= DealStart + 15 * DealGap + FlightTime);
    }

    private static void DrawTopBar(DrawContext d)
    {
        d.Picture(PictureNames.ButtonRed, 16, 14, 56, 48);
        d.Picture(PictureNames.HomeIcon, 28, 22, 32, 32);
        d.Picture(PictureNames.Pill, 90, 18, 380, 40);
        d.Label("Blind 4   \u00b7   Chaal 12800   \u00b7   Pot limit 100000", 90, 18, 380, 40, 16, new Color(235, 225, 200));
        d.Picture(PictureNames.Pill, 1060, 18, 200, 40);
        d.Picture(PictureNames.CoinIcon, 1066, 22, 32, 32);
        d.Label("25,000", 1100, 18, 150, 40, 20, new Color(255, 214, 90), bold: true);
    }

    private static void DrawPot(DrawContext d, int pot)
    {
        d.Picture(PictureNames.ChipStack, 592, 300, 96, 80);
        d.Picture(PictureNames.Pill, 560, 380, 160, 36);
        d.Label("POT  " + pot.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), 560, 380, 160, 36, 18, new Color(255, 214, 90), bold: true);
    }

    private void DrawSeat(DrawContext d, int seat, float t)
    {
        var p = Places[seat];
        bool local = seat == 2;
        float size = local ? 104 : 92;
        float x = p.X - size / 2, y = p.Y - size / 2;
        d.Picture(PictureNames.Glow, x - 24, y - 24, size + 48, size + 48, new Color(0, 0, 0, 110));
        d.Picture(PictureNames.AvatarDefault, x, y, size, size);

        // The turn timer on seat 3: a ring sweeping green, yellow, then red.
        float turnStart = DealStart + 15 * DealGap + FlightTime;
        if (seat == 3 && t > turnStart)
        {
            float fill = ((t - turnStart) * 0.08f) % 1f;
            var colour = fill > 0.78f ? new Color(255, 0, 0) : fill > 0.46f ? new Color(255, 235, 4) : new Color(0, 255, 0);
            var ring = d.Art.Find(null, PictureNames.TimerRing)!;
            d.Batch.DrawRadialFill(ring, System.Numerics.Matrix3x2.Identity, x - 18, y - 18, size + 36, size + 36, colour, fill);
        }
        d.Picture(PictureNames.SeatRing, x - 8, y - 8, size + 16, size + 16);

        d.Picture(PictureNames.Pill, p.X - 74, y + size + 2, 148, 44);
        d.Label(Names[seat], p.X - 74, y + size + 3, 148, 22, 16, Color.White, bold: true);
        d.Label(_money[seat].ToString("N0", System.Globalization.CultureInfo.InvariantCulture), p.X - 74, y + size + 22, 148, 22, 15, new Color(255, 214, 90));

        int dealtHere = Enumerable.Range(0, 3).Count(c => Arrived(seat, c, t));
        if (dealtHere == 3 && !local)
        {
            d.Picture(PictureNames.Pill, p.X - 40, y - 30, 80, 26);
            d.Label(seat == 1 ? "Seen" : "Blind", p.X - 40, y - 30, 80, 26, 14, new Color(230, 230, 230));
        }
        for (int c = 0; c < 3; c++)
        {
            if (!Arrived(seat, c, t)) continue;
            var (cx, cy, cw, ch, rot) = CardPlace(seat, c);
            bool open = local && dealtHere == 3;
            d.Picture(open ? _hands[seat][c] : CardPictureNames.Back, cx, cy, cw, ch, rotation: rot);
        }
        if (local && dealtHere == 3)
        {
            d.Picture(PictureNames.Pill, p.X + 90, p.Y + 36, 130, 28);
            d.Label("HIGHCARD", p.X + 90, p.Y + 36, 130, 28, 15, new Color(255, 214, 90), bold: true);
        }
    }

    private static (float X, float Y, float W, float H, float Rotation) CardPlace(int seat, int c)
    {
        var p = Places[seat];
        if (seat == 2) return (p.X - 290 + c * 62, p.Y - 80, 88, 123, (c - 1) * 0.08f);
        float side = seat is 3 or 4 ? -1 : 1;
        float cx = p.X + side * (78 + c * 22), cy = p.Y - 40;
        return (cx - 30, cy, 60, 84, (c - 1) * 0.12f);
    }

    private bool Arrived(int seat, int c, float t) => t >= DealStart + (c * 5 + seat) * DealGap + FlightTime;

    private void DrawFlight(DrawContext d, int k, float t)
    {
        int c = k / 5, seat = k % 5;
        float start = DealStart + k * DealGap;
        if (t < start || t >= start + FlightTime) return;
        float u = (t - start) / FlightTime;
        u = 1 - (1 - u) * (1 - u);
        var (x, y, w, h, rot) = CardPlace(seat, c);
        float fx = DealPoint.X + (x + w / 2 - DealPoint.X) * u, fy = DealPoint.Y + (y + h / 2 - DealPoint.Y) * u;
        d.Picture(CardPictureNames.Back, fx - w / 2, fy - h / 2, w, h, rotation: rot * u + (1 - u) * 1.2f);
    }

    private static void DrawControls(DrawContext d, bool myTurn)
    {
        var dim = myTurn ? Color.White : new Color(150, 150, 150, 255);
        float y = 650;
        d.Picture(PictureNames.ButtonBlue, 760, y, 110, 54, dim);
        d.Label("Seen", 760, y, 110, 50, 20, Color.White, bold: true, shadow: true);
        d.Picture(PictureNames.ButtonGray, 880, y + 4, 46, 46, dim);
        d.Label("\u2212", 880, y + 4, 46, 42, 26, Color.White, bold: true);
        d.Picture(PictureNames.ButtonGreen, 932, y, 130, 54, dim);
        d.Label("Chaal", 932, y + 2, 130, 26, 20, Color.White, bold: true, shadow: true);
        d.Label("200", 932, y + 24, 130, 22, 15, new Color(255, 240, 190));
        d.Picture(PictureNames.ButtonGray, 1068, y + 4, 46, 46, dim);
        d.Label("+", 1068, y + 4, 46, 42, 26, Color.White, bold: true);
        d.Picture(PictureNames.ButtonRed, 1128, y, 110, 54, dim);
        d.Label("Pack", 1128, y, 110, 50, 20, Color.White, bold: true, shadow: true);
        d.Picture(PictureNames.ButtonBlue, 24, 650, 56, 52);
        d.Picture(PictureNames.ChatIcon, 34, 658, 36, 36);
    }
}
