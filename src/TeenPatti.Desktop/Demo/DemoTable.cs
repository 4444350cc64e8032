/*
 * Plays one mock hand at a five-seat table. The constructor picks the cards and money, wires the
 * buttons and starts Deal, which launches a Fly coroutine per card, then enables the controls,
 * starts Timer and reveals the local hand. Button handlers and coroutines share the pot, stake and
 * the seen and packed flags. Elements are looked up by name below Root, so the layout must hold
 * the names used here.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using TeenPatti.Client;
using TeenPatti.Desktop.Art;
using TeenPatti.Framework.Threading;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Demo;

/// <summary>
/// Drives the demonstration table on the game loop: deals a seeded hand with card flights on the fixed-rate
/// update, runs a turn timer, and answers the local controls and the chat, so the art, the renderer and the
/// input can be seen and tried while no table engine is wired.
/// </summary>
public sealed class DemoTable
{
    private static readonly string[] Names = ["Aarav", "Priya", "You", "Kabir", "Meera"];
    private static readonly Color Green = new(0f, 1f, 0f), Yellow = new(1f, 0.9215686f, 0.0156863f), Red = new(1f, 0f, 0f);
    /// <summary>
    /// Seat indexes into Names: Local has to point at "You".
    /// </summary>
    private const int Local = 2, TimedSeat = 3;
    /// <summary>
    /// Distance per fixed update, so the speed of a flight does not depend on the frame rate.
    /// </summary>
    private const float FlightStep = 50f;
    private static readonly WaitForFixedUpdate NextFixedUpdate = new();

    private readonly GameContext _context;
    private readonly Action _leave;
    /// <summary>
    /// Picture names by seat, then card. Only the local seat's are read again, when the hand is
    /// shown.
    /// </summary>
    private readonly string[][] _hands = new string[5][];
    private readonly int[] _money = new int[5];
    private int _pot, _stake = 100;
    /// <summary>
    /// Each of these goes from false to true once and is not reset, so a new hand needs a new
    /// DemoTable.
    /// </summary>
    private bool _seen, _packed, _leaving;

    public Element Root { get; }

    public DemoTable(Element root, GameContext context, InputRouter input, Action leave)
    {
        Root = root;
        _context = context;
        _leave = leave;
        // The back is a picture in the atlas but not a card to deal. Removing each drawn name
        // below keeps a card from being dealt twice.
        var deck = CardPictureNames.All().Where(n => n != CardPictureNames.Back).ToList();
        for (int seat = 0; seat < 5; seat++)
        {
            _hands[seat] = new string[3];
            for (int c = 0; c < 3; c++)
            {
                int i = context.Random.Range(0, deck.Count);
                _hands[seat][c] = deck[i];
                deck.RemoveAt(i);
            }
            // Drawn from the same random source as the cards, so an extra draw anywhere in this
            // loop changes the hands and money that follow for a given seed.
            _money[seat] = 1000 * context.Random.Range(5, 60);
            Set(Seat(seat), "NamePanel/TextName", Names[seat]);
            Set(Seat(seat), "NamePanel/TextMoney", Money(_money[seat]));
        }

        Button("ButtonShow").OnClick.AddListener(OnSeen);
        Button("ButtonChall").OnClick.AddListener(OnChaal);
        Button("ButtonPack").OnClick.AddListener(OnPack);
        Button("ButtonAdd").OnClick.AddListener(() => SetStake(_stake * 2));
        Button("ButtonLess").OnClick.AddListener(() => SetStake(_stake / 2));
        Button("ButtonChat").OnClick.AddListener(() => { var p = Find("PanelChat"); p.SetActive(!p.ActiveSelf); });
        Button("HomeButton").OnClick.AddListener(Leave);
        Find("PanelChat/InputField").GetComponent<TextInput>()!.OnEndEdit.AddListener(OnEndChat);
        context.Loop.Updates.Add(this, () =>
        {
            // The table's leave keys, unless the player is typing.
            if (input.WasKeyPressedForGame(Key.Escape) || input.WasKeyPressedForGame(Key.Backspace) || input.WasKeyPressedForGame(Key.Home))
                Leave();
        });
        // Has to come before SetStake, which leaves ButtonLess alone while ButtonChall is
        // disabled.
        SetControls(false);
        SetStake(100);
        context.Scheduler.StartCoroutine(this, nameof(Deal), Deal());
    }

    private Element Find(string path) => Root.FindByName(path) ?? throw new InvalidOperationException("The demo layout has no " + path);

    private Button Button(string name) => Find(name).GetComponent<Button>()!;

    private Element Seat(int i) => Find("Seat" + i);

    private static void Set(Element parent, string path, string value) =>
        (parent.Find(path) ?? throw new InvalidOperationException("No " + path)).GetComponent<Text>()!.Value = value;

    /// <summary>
    /// The invariant culture gives 12,800 on any machine, whatever its regional settings.
    /// </summary>
    private static string Money(int amount) => amount.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The waits add up to about 3.8 seconds before the controls come on.
    /// </summary>
    private IEnumerator Deal()
    {
        yield return new WaitForSeconds(0.4);
        for (int k = 0; k < 15; k++)
        {
            // Goes round the table one card at a time: k = 7 is seat 2, card 1.
            int seat = k % 5, card = k / 5;
            // Each seat pays 100 along with its first card, so the pot stands at 500 after the
            // first round.
            if (card == 0) Pay(seat, 100);
            // Runs on its own and is not waited for, so flights may overlap; the pause after the
            // loop gives the last one time to land.
            _context.Scheduler.StartCoroutine(this, nameof(Fly), Fly(seat, card));
            yield return new WaitForSeconds(0.2);
        }
        yield return new WaitForSeconds(0.4);
        for (int seat = 0; seat < 5; seat++)
        {
            var status = Seat(seat).Find("Status")!;
            status.SetActive(seat != Local);
            Set(status, "Text", seat == 1 ? "Seen" : "Blind");
        }
        SetControls(true);
        _context.Scheduler.StartCoroutine(this, nameof(Timer), Timer(Seat(TimedSeat)));
        // The demonstration player looks at the cards at once, so the faces show.
        yield return new WaitForSeconds(0.3);
        OnSeen();
    }

    /// <summary>A face-down card flies from the deal point to its place, one fixed-rate step at a time.</summary>
    private IEnumerator Fly(int seat, int card)
    {
        // The seat's own card element marks the goal; the flight uses a temporary copy of its size
        // and activates the real card at the end.
        var target = Seat(seat).Find("Cards/Card" + card)!;
        var flying = new Element("CardClose");
        flying.SetParent(Find("FlyingCards"));
        flying.SizeDelta = target.SizeDelta;
        flying.AddComponent<Image>().SetPicture(CardPictureNames.AtlasName, CardPictureNames.Back);
        flying.Position = Find("DealPoint").Position;
        flying.Rotation = target.Rotation + 40;
        while (Vector2.Distance(flying.Position, target.Position) >= 2f)
        {
            var to = target.Position - flying.Position;
            float d = to.Length();
            // Covers 50 or whatever is left, so it can't overshoot: 120 goes to 70, 20, then 0.
            // The loop condition keeps d at 2 or more, so the division holds.
            flying.Position += to * MathF.Min(1f, FlightStep / d);
            // Closes 35% of the remaining angle per step: 40 off becomes 26, then 16.9.
            flying.Rotation += (target.Rotation - flying.Rotation) * 0.35f;
            yield return NextFixedUpdate;
        }
        flying.Destroy();
        target.SetActive(true);
    }

    /// <summary>The turn timer: the ring fills, green, then yellow, then red; this table runs it faster than a real turn.</summary>
    private IEnumerator Timer(Element seat)
    {
        var timer = seat.Find("Timer")!.GetComponent<Image>()!;
        timer.Color = Green;
        timer.Enabled = true;
        // About 84 steps of 0.1 s, so the ring takes some 8.4 seconds.
        for (float fill = 0; fill <= 1f; fill += 0.012f)
        {
            // The colour changes inside narrow windows, so the fill step must stay smaller than
            // the red window of 0.04 or a change could be skipped.
            if (fill > 0.46f && fill < 0.51f) timer.Color = Yellow;
            else if (fill > 0.78f && fill < 0.82f) timer.Color = Red;
            timer.FillAmount = fill;
            yield return new WaitForSeconds(0.1);
        }
        timer.Enabled = false;
        Info(Names[TimedSeat] + " ran out of time");
    }

    /// <summary>
    /// The pot gains just what the seat loses, and both labels are rewritten here, so money should
    /// move only through this method.
    /// </summary>
    private void Pay(int seat, int amount)
    {
        _money[seat] -= amount;
        _pot += amount;
        Set(Seat(seat), "NamePanel/TextMoney", Money(_money[seat]));
        Set(Find("PanelPot"), "TextPot", "POT  " + Money(_pot));
    }

    private void SetControls(bool on)
    {
        // Packing wins over the argument: once packed, a later SetControls(true), such as the one
        // in Deal, leaves the buttons off.
        foreach (var name in new[] { "ButtonShow", "ButtonChall", "ButtonAdd", "ButtonLess", "ButtonPack" })
            Button(name).Interactable = on && !_packed;
        // Corrects the loop above, since the stake can't go below 100.
        if (on && !_packed) Button("ButtonLess").Interactable = _stake > 100;
    }

    private void SetStake(int stake)
    {
        // The limit is 100 doubled seven times, so doubling and halving stay on the same steps in
        // both directions.
        _stake = Math.Clamp(stake, 100, 12800);
        Set(Find("ButtonChall"), "TextCurrentBoot", Money(_stake));
        // ButtonChall stands for the controls as a whole; without this check a stake change could
        // enable ButtonLess while the rest are off.
        if (Button("ButtonChall").Interactable) Button("ButtonLess").Interactable = _stake > 100;
    }

    private void OnSeen()
    {
        // The same button does two jobs: the first call reveals the hand and relabels it, later
        // ones only show this message.
        if (_seen) { Info("Side show asked"); return; }
        _seen = true;
        var cards = Seat(Local).Find("Cards")!;
        for (int c = 0; c < 3; c++) cards.Find("Card" + c)!.GetComponent<Image>()!.SetPicture(CardPictureNames.AtlasName, _hands[Local][c]);
        var hand = Seat(Local).Find("HandClass")!;
        hand.SetActive(true);
        Set(hand, "Text", "HIGHCARD");
        Set(Find("ButtonShow"), "Text", "Side Show");
    }

    private void OnChaal()
    {
        Pay(Local, _stake);
        Chat($"<color=#FFD65A>You</color>: chaal {Money(_stake)}");
    }

    private void OnPack()
    {
        // Must be set before SetControls is called, which reads it.
        _packed = true;
        var grey = new Color(0.2f, 0.2f, 0.2f);
        Seat(Local).Find("Avatar")!.GetComponent<Image>()!.Color = grey;
        for (int c = 0; c < 3; c++) Seat(Local).Find("Cards/Card" + c)!.GetComponent<Image>()!.Color = grey;
        var status = Seat(Local).Find("Status")!;
        status.SetActive(true);
        Set(status, "Text", "Packed");
        SetControls(false);
        Info("You packed");
    }

    private void OnEndChat(string text)
    {
        // Blank input adds no line and leaves the field as it is.
        if (string.IsNullOrWhiteSpace(text)) return;
        Chat($"<color=#7FD0FF>You</color>: {text}");
        Find("PanelChat/InputField").GetComponent<TextInput>()!.SetTextWithoutNotify("");
    }

    private void Chat(string line)
    {
        var chat = Find("PanelChat/Scroll View/Viewport/TextChat").GetComponent<Text>()!;
        chat.Value = chat.Value.Length == 0 ? line : chat.Value + "\n" + line;
        // Opens the panel even if the player had closed it, so the new line is seen; a chaal does
        // this too.
        Find("PanelChat").SetActive(true);
    }

    private void Info(string message)
    {
        var info = Find("TextGlobalInfo");
        info.GetComponent<Text>()!.Value = message;
        info.SetActive(true);
        // Drops the hide still pending from an earlier message. Otherwise a message shown 2
        // seconds after another would vanish after 1 second instead of 3.
        _context.Scheduler.CancelInvoke(this, nameof(Info));
        _context.Scheduler.Invoke(this, nameof(Info), 3, () => info.SetActive(false));
    }

    private void Leave()
    {
        // The home button and three keys all lead here, perhaps in quick succession, and the
        // callback must run just once.
        if (_leaving) return;
        _leaving = true;
        _leave();
    }
}
