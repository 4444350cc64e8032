using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Client.Sound;
using TeenPatti.Framework.Threading;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;

namespace TeenPatti.Client.Table;

/// <summary>
/// The seat view: draws the player of one seat in whichever of its five slot layouts matches the seat's place
/// around the table. It holds no game state; the seat's networked player and the table engine drive it. Every
/// display operation is applied to all five layouts so that the shown one is always current.
/// </summary>
public sealed class PlayerUI : Component, ISeatView
{
    public const int SlotCount = 5;
    public const int CardsPerHand = 3;

    /// <summary>Where the video frame sits in each slot layout.</summary>
    private static readonly Vector2[] VideoFramePositions =
    [
        new(170, 200), new(20, 0), new(55, 100), new(20, -90), new(-330, 190),
    ];

    private static readonly string[] SlotNames = ["0", "1", "2", "3", "4"];

    /// <summary>Video containers are named this followed by the channel user id.</summary>
    public const string VideoContainerPrefix = "Video-";

    /// <summary>How long a seat packed by its timer says "Timed out" before "Packed".</summary>
    public const double TimedOutSeconds = 1.5;
    public const string TimedOutText = "Timed out";

    /// <summary>A pack that comes while the timer is this full is the timer's (the master's clock runs a little apart).</summary>
    public const float NearlyOutFill = 0.98f;

    /// <summary>The glow behind the picture while it is the seat's turn, and while won chips fly to it.</summary>
    public static readonly Color TurnGlow = new(1f, 0.95f, 0.72f, 0.9f);
    public static readonly Color WinGlow = new(1f, 0.78f, 0.1f, 1f);

    private readonly GameContext _context;
    private readonly ILogger _log;
    private int _slotIndex = -1;
    private bool _timedOut;
    private bool _packedAfterTimeOut;
    private bool _infoByHover;

    /// <summary>The seat's order number, 0 to 4: its chat colour and its start index when the seats are arranged.</summary>
    public int IdOrder { get; set; }

    /// <summary>The seat is taken; the table engine's flag on the master client.</summary>
    public bool IsFull { get; set; }

    /// <summary>The picture of players without a social account.</summary>
    public Sprite defaultAvatar;

    /// <summary>Per slot layout its three card images, positions 0, 1, 2.</summary>
    public readonly Image[][] cards;

    /// <summary>The atlas of the card pictures.</summary>
    public string cardAtlas = CardPictures.AtlasName;

    /// <summary>The deal point, where dealt cards start their flight.</summary>
    public Element startCardPositionMove;

    /// <summary>The pot, where chips fly to and from.</summary>
    public Element finishMoneyPosition;

    public readonly CanvasGroup myCanvasGroup;

    /// <summary>The networked player shown here, or null.</summary>
    public PlayerManagerPun? currentPlayer;

    /// <summary>Tint of a packed player's picture and cards.</summary>
    public Color colorPaked = SeatColors.Packed;

    /// <summary>The info panel of the slot layout that is shown.</summary>
    public Element? panelPlayerInfo;

    private uint _id;

    /// <summary>The wild card waiting for its delayed picture change, and its position.</summary>
    public CardData card;
    public int numCard;

    /// <summary>Told the winning side when this seat's Andar Bahar round is paid (the table marks the winning pile).</summary>
    public Action<int>? AndarBaharRoundEnded;

    /// <summary>The social graph's picture query; without one, players with a social account keep the picture they have.</summary>
    public IAvatarQuery? avatarQuery;
    private bool _freed;

    /// <summary>The table's video surfaces by channel user id (0 is the local camera), when video chat runs.</summary>
    public IReadOnlyDictionary<uint, Element>? videoSurfaces;

    /// <summary>The local client's room actor number: its own camera is channel user 0.</summary>
    public uint localActorNumber;

    /// <summary>Attaches the seat view to <paramref name="seatView"/> and sets it up: every layout hidden, the seat empty.</summary>
    /// <param name="seatView">The seat's element, with its five slot layouts.</param>
    /// <param name="context">The client's services: scheduler for the timer and flights, logging.</param>
    /// <param name="idOrder">The seat's order number.</param>
    /// <param name="dealPoint">Where dealt cards start.</param>
    /// <param name="pot">Where chips fly to and from.</param>
    /// <param name="defaultAvatar">The picture of players without a social account.</param>
    public PlayerUI(Element seatView, GameContext context, int idOrder, Element dealPoint, Element pot, Sprite defaultAvatar)
    {
        ArgumentNullException.ThrowIfNull(seatView);
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(dealPoint);
        ArgumentNullException.ThrowIfNull(pot);
        ArgumentNullException.ThrowIfNull(defaultAvatar);
        _context = context;
        _log = context.LoggerFactory.CreateLogger<PlayerUI>() ?? (ILogger)NullLogger.Instance;
        IdOrder = idOrder;
        startCardPositionMove = dealPoint;
        finishMoneyPosition = pot;
        this.defaultAvatar = defaultAvatar;
        seatView.AddComponent(this);

        myCanvasGroup = Element.GetComponent<CanvasGroup>() ?? Element.AddComponent<CanvasGroup>();
        cards = new Image[SlotCount][];
        BindSlots();
    }

    /// <summary>A seat view on <paramref name="seatView"/>, as the constructor sets it up.</summary>
    public static PlayerUI Create(Element seatView, GameContext context, int idOrder, Element dealPoint, Element pot, Sprite defaultAvatar) =>
        new(seatView, context, idOrder, dealPoint, pot, defaultAvatar);

    /// <summary>The seat's name, the same on every client: it names the seat in remote calls.</summary>
    public string Name => Element.Name;

    /// <summary>The shown player's room actor number.</summary>
    public uint ShownId => _id;

    /// <summary>The place last given by <see cref="EnableSlot"/>, or -1.</summary>
    public int SlotIndex => _slotIndex;

    private Scheduler Scheduler => _context.Scheduler;

    private void BindSlots()
    {
        for (var k = 0; k < SlotCount; k++)
        {
            GetAvatarCircul(k).Enabled = false;
            var picture = GetAvatarPlayer(k);
            var filled = GetAvatarFilled(k);
            filled.Element.AnchoredPosition = picture.Element.AnchoredPosition;
            filled.Element.LocalScale = Vector2.One;
            filled.Type = ImageType.Filled;
            // Taps go to the picture underneath, which opens the info panel.
            filled.RaycastTarget = false;
            picture.RaycastTarget = true;
            var tap = picture.Element.GetComponent<Button>() ?? picture.Element.AddComponent<Button>();
            tap.OnClick.AddListener(OnAvatarButton);
            tap.HoverChanged += OnAvatarHover;
            var info = GetPanelPlayerInfo(k);
            info.SetActive(false);
            if (info.GetComponent<CanvasGroup>() is null)
                info.AddComponent<CanvasGroup>();
            GetGlow(k).Enabled = false;
            var group = Find(k, SlotPaths.Cards);
            var row = new Image[CardsPerHand];
            for (var i = 0; i < CardsPerHand; i++)
                row[i] = Required<Image>(group.GetChild(i));
            cards[k] = row;
            GetCardClose(k).SizeDelta = row[0].Element.SizeDelta;
        }
        myCanvasGroup.Alpha = 1f;
        ClearUI();
    }

    // ---- Element accessors: looked up by path on each use, so the layout file alone decides the tree. ----

    /// <summary>The three card images of layout <paramref name="slot"/>, or null outside 0..4.</summary>
    public Image[]? GetCards(int slot) => slot >= 0 && slot < cards.Length ? cards[slot] : null;

    public Image GetAvatarCircul(int slot) => Required<Image>(Find(slot, SlotPaths.AvatarCircul));
    public Image GetAvatarPlayer(int slot) => Required<Image>(Find(slot, SlotPaths.Avatar_AvatarFacebook));
    public Image GetAvatarFilled(int slot) => Required<Image>(Find(slot, SlotPaths.Avatar_AvatarFilled));
    public Element GetPanelPlayerInfo(int slot) => Find(slot, SlotPaths.PanelPlayerInfo);
    public Image GetGlow(int slot) => Required<Image>(Find(slot, SlotPaths.Glow));
    public Element GetCardClose(int slot) => Find(slot, SlotPaths.CardClose);
    public Element GetMovingCard(int slot) => GetCardClose(slot);
    public Text GetMoney(int slot) => Required<Text>(Find(slot, SlotPaths.ImageMoney_TextMoney));
    public Text GetInfoText(int slot) => Required<Text>(Find(slot, SlotPaths.InfoText));
    public Text GetCardCombination(int slot) => Required<Text>(Find(slot, SlotPaths.InfoCardText));
    public Text GetInfoNamePlayer(int slot) => Required<Text>(Find(slot, SlotPaths.InfoNamePlayer));
    public Element GetMovingMoney(int slot) => Find(slot, SlotPaths.GiveMoney);
    public Text GetTextMovingMoney(int slot) => GetMovingMoney(slot).GetComponentInChildren<Text>(includeInactive: true)
        ?? throw new InvalidOperationException($"{Element.Path}/{slot}/GiveMoney has no text");
    public Element GetAB(int slot) => Find(slot, SlotPaths.AB);
    public Text GetAB_A_Text(int slot) => Required<Text>(Find(slot, SlotPaths.AB_A_Text));
    public Text GetAB_B_Text(int slot) => Required<Text>(Find(slot, SlotPaths.AB_B_Text));

    private Element Find(int slot, string[] paths) =>
        Element.Find(paths[slot]) ?? throw new InvalidOperationException($"The seat view {Element.Path} has no {paths[slot]}");

    private static T Required<T>(Element element) where T : class =>
        element.GetComponent<T>() ?? throw new InvalidOperationException($"{element.Path} has no {typeof(T).Name}");

    // ---- Arrangement ----

    /// <summary>Shows slot layout <paramref name="p_slotIndex"/> and hides the others; a number outside 0..4 hides all.</summary>
    public void EnableSlot(int p_slotIndex)
    {
        _slotIndex = p_slotIndex is >= 0 and < SlotCount ? p_slotIndex : -1;
        for (var k = 0; k < SlotCount; k++)
            Element.Find(SlotNames[k])?.SetActive(k == p_slotIndex);
        if (_slotIndex < 0)
            return;
        panelPlayerInfo = Element.Find(string.Format(CultureInfo.InvariantCulture, "{0}/PanelPlayerInfo", _slotIndex));
        var frame = Element.Find(string.Format(CultureInfo.InvariantCulture, "{0}/AvatarVideo", _slotIndex));
        if (frame is not null)
            frame.AnchoredPosition = VideoFramePositions[_slotIndex];
        FollowVideo();
    }

    // A seat arranged again shows another slot layout: a video placed in a layout now hidden (in its picture's holder
    // or its video frame) follows into the same element of the shown one, or it would vanish with that layout. A
    // video no seat has taken yet is placed now: the own camera is offered only to the seat at the bottom place when
    // the channel is joined, and before the seats are turned that may be another's.
    private void FollowVideo()
    {
        if (currentPlayer is null || videoSurfaces is null)
            return;
        var key = localActorNumber != 0 && _id == localActorNumber ? 0u : _id;
        if (!videoSurfaces.TryGetValue(key, out var surface))
            return;
        var moved = surface.Parent is { } parent && parent.Name.StartsWith(VideoContainerPrefix, StringComparison.Ordinal) ? parent : surface;
        if (moved.Parent is not { } holder)
            return;
        if (!Within(holder, Element))
        {
            OnUserOnline(_id);
            return;
        }
        for (var k = 0; k < SlotCount; k++)
        {
            if (k == _slotIndex || Element.Find(SlotNames[k]) is not { } slot || !Within(holder, slot))
                continue;
            if (Element.Find(SlotNames[_slotIndex])?.FindByName(holder.Name) is not { } target)
                return;
            var (scale, position, size) = (moved.LocalScale, moved.AnchoredPosition, moved.SizeDelta);
            moved.SetParent(target);
            (moved.LocalScale, moved.AnchoredPosition, moved.SizeDelta) = (scale, position, size);
            return;
        }
    }

    // ---- The player ----

    /// <summary>Shows <paramref name="_currentPlayer"/> in this seat.</summary>
    public void Init(PlayerManagerPun _currentPlayer)
    {
        ArgumentNullException.ThrowIfNull(_currentPlayer);
        currentPlayer = _currentPlayer;
        _freed = false;
        var data = _currentPlayer.playerData;
        _id = data.ID;
        var experience = data.experience;
        var level = (experience / 100).ToString(CultureInfo.InvariantCulture);
        var exp = experience.ToString(CultureInfo.InvariantCulture);
        var money = data.Money.ToString(CultureInfo.InvariantCulture);
        var table = TableType;

        // A seat emptied by ClearUI comes back in the place it was last arranged at, so a player who takes a
        // vacated seat is drawn at once rather than at the next arrangement.
        if (_slotIndex >= 0 && ShownSlot() < 0)
            EnableSlot(_slotIndex);

        for (var k = 0; k < SlotCount; k++)
        {
            GetAvatarPlayer(k).Enabled = true;
            GetAvatarCircul(k).Enabled = true;
            var info = GetPanelPlayerInfo(k);
            SetInfo(info, "TextLevel", level);
            SetInfo(info, "TextName", data.NamePlayer);
            SetInfo(info, "TextEarnings", money);
            SetInfo(info, "TextLocation", exp);
            SetInfo(info, "TextRank", exp);
            GetInfoNamePlayer(k).Value = data.NamePlayer;

            // The chip shows only while it flies; the Andar Bahar bets only once there is one.
            GetMovingMoney(k).SetActive(false);
            if (table == eTable.AndarBahar)
            {
                GetAB(k).SetActive(false);
                GetAB_A_Text(k).Value = "";
                GetAB_B_Text(k).Value = "";
                cards[k][0].Element.Parent?.SetActive(false);
                _log.LogDebug("GetAB");
                _log.LogDebug("GetAB_A");
                _log.LogDebug("GetAB_B");
                _log.LogDebug("GetMovingMoney");
                _log.LogDebug("GetCard");
                _log.LogDebug("FinishCard");
            }
            else
            {
                GetAB(k).SetActive(false);
            }
        }

        // The default shows until a signed-in player's picture arrives, and stays when none does.
        for (var k = 0; k < SlotCount; k++)
        {
            GetAvatarPlayer(k).Sprite = defaultAvatar;
            GetAvatarFilled(k).Sprite = defaultAvatar;
        }
        if (!string.IsNullOrEmpty(data.FacebookId))
        {
            var asking = _currentPlayer;
            // Only for the player who asked: the seat may have been cleared or taken by another meanwhile.
            avatarQuery?.Get(data.FacebookId + "/picture?width=50&height=50", texture =>
            {
                if (ReferenceEquals(currentPlayer, asking))
                    AvatarCallBack(texture);
            });
        }

        // The engine reports the local camera as user 0, as OnUserOnline knows: without that the own video of a
        // seat set up after the channel was joined would never show.
        uint videoKey = localActorNumber != 0 && data.ID == localActorNumber ? 0u : data.ID;
        if (!data.IsBot && data.IsVideo && videoSurfaces is not null && videoSurfaces.TryGetValue(videoKey, out var surface))
        {
            var shown = ShownSlot();
            if (shown >= 0 && Element.Find(SlotNames[shown])?.FindByName("Avatar") is { } holder)
            {
                surface.SetParent(holder);
                surface.LocalScale = Vector2.One;
            }
        }
        _log.LogDebug("GiveTextMoney");
    }

    private static void SetInfo(Element panel, string textName, string value)
    {
        var text = panel.Find(textName)?.GetComponent<Text>()
            ?? throw new InvalidOperationException($"{panel.Path} has no text {textName}");
        text.Value = value;
        text.Color = SeatColors.Black;
    }

    /// <summary>The picture answer of the social graph: the first 50 by 50 pixels become the player's picture.</summary>
    public void AvatarCallBack(ITextureHandle? result)
    {
        // A seat is marked full only on the client that runs the table engine, so what counts is that the seat still
        // shows a player and was not marked free since.
        if (currentPlayer is null || _freed || result is null)
            return;
        var picture = Sprite.FromTexture(result, new RectF(0, 0, 50, 50));
        for (var k = 0; k < SlotCount; k++)
        {
            GetAvatarPlayer(k).Sprite = picture;
            GetAvatarFilled(k).Sprite = picture;
        }
    }

    /// <summary>Opens the info panel of the shown layout; opened by a tap it stays until closed.</summary>
    public void OnAvatarButton()
    {
        if (panelPlayerInfo is not { } panel)
            return;
        _infoByHover = false;
        panel.SetActive(true);
        panel.GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
    }

    // A pointer resting on the picture shows the same panel as a tap, and it goes when the pointer does. Shown so,
    // the panel lets the pointer through, so the picture keeps the hover (and a tap there keeps the panel).
    private void OnAvatarHover(bool hovered)
    {
        if (panelPlayerInfo is not { } panel || currentPlayer is null)
            return;
        if (hovered && !panel.ActiveSelf)
        {
            _infoByHover = true;
            panel.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
            panel.SetActive(true);
        }
        else if (!hovered && _infoByHover)
        {
            _infoByHover = false;
            panel.SetActive(false);
        }
    }

    /// <summary>Empties the seat: routines stopped, layouts hidden, texts cleared, no player.</summary>
    public void ClearUI()
    {
        Scheduler.StopAllCoroutines(this);
        ForgetTimeOut();
        SetGlow(null);
        ClearCards();
        for (var k = 0; k < SlotCount && k < Element.ChildCount; k++)
        {
            Element.GetChild(k).SetActive(false);
            GetMovingMoney(k).SetActive(false);
            GetCardClose(k).SetActive(false);
            GetAvatarFilled(k).Enabled = false;
            var money = GetMoney(k);
            money.Element.Parent?.SetActive(false);
            GetAvatarPlayer(k).Enabled = false;
            GetAvatarCircul(k).Enabled = false;
            GetInfoNamePlayer(k).Value = "";
            money.Value = "";
            GetInfoText(k).Value = "";
        }
        currentPlayer = null;
    }

    /// <summary>Hides all fifteen card images.</summary>
    public void ClearCards()
    {
        foreach (var row in cards)
        {
            foreach (var image in row)
                image.Enabled = false;
        }
    }

    /// <summary>Resets the seat for a new hand.</summary>
    public void ReloadUI()
    {
        ForgetTimeOut();
        for (var k = 0; k < SlotCount; k++)
        {
            GetInfoText(k).Value = "";
            GetAvatarPlayer(k).Color = SeatColors.White;
            foreach (var image in cards[k])
            {
                image.Color = SeatColors.White;
                image.Enabled = false;
            }
            GetAB_A_Text(k).Value = "";
            GetAB_B_Text(k).Value = "";
            GetAB(k).SetActive(false);
        }
        SetCardCombinationText(eCombination.Empty);
    }

    // ---- Status words ----

    /// <summary>Shows the seat as packed: status word, dimmed picture and cards, no hand class, timer stopped.</summary>
    public void SetPacked()
    {
        // Packed by the timer: "Timed out" first, for a moment.
        if (!_timedOut && IsStepRunning && TimerFill >= NearlyOutFill)
            OnTimedOut();
        _packedAfterTimeOut = _timedOut;
        for (var k = 0; k < SlotCount; k++)
        {
            if (!_timedOut)
                GetInfoText(k).Value = "Packed";
            GetAvatarPlayer(k).Color = colorPaked;
            foreach (var image in cards[k])
                image.Color = colorPaked;
        }
        SetCardCombinationText(eCombination.Empty);
        StopStep();
        _context.Sounds.Play(SoundCue.Pack);
    }

    /// <summary>The seat's turn ran out: it says so, and a pack that follows shows after <see cref="TimedOutSeconds"/>.</summary>
    internal void OnTimedOut()
    {
        if (TableType == eTable.AndarBahar)
            return;
        _timedOut = true;
        SetInfoText(TimedOutText);
        Scheduler.CancelInvoke(this, nameof(EndTimedOut));
        Scheduler.Invoke(this, nameof(EndTimedOut), TimedOutSeconds, EndTimedOut);
    }

    private void EndTimedOut()
    {
        _timedOut = false;
        if (_packedAfterTimeOut)
            SetInfoText("Packed");
        _packedAfterTimeOut = false;
    }

    private void ForgetTimeOut()
    {
        Scheduler.CancelInvoke(this, nameof(EndTimedOut));
        _timedOut = false;
        _packedAfterTimeOut = false;
    }

    /// <summary>The turn timer's fill while it runs (0 to 1).</summary>
    internal float TimerFill { get; set; }

    public void SetInfoBlind(bool isSeen) => SetInfoText(isSeen ? "Seen" : "Blind");

    public void SetInfoEmpty() => SetInfoText("");

    public void SetSittingOut() => SetInfoText("Sitting out");

    public void SetReconnecting() => SetInfoText(TableEngine.ReconnectingText);

    public void SetWinText() => SetInfoText("win");

    /// <summary>Dims the seat and clears money and status.</summary>
    public void PlayerEmpty()
    {
        myCanvasGroup.Alpha = 0.4f;
        for (var k = 0; k < SlotCount; k++)
        {
            GetMoney(k).Value = "";
            GetInfoText(k).Value = "";
        }
    }

    private void SetInfoText(string value)
    {
        for (var k = 0; k < SlotCount; k++)
            GetInfoText(k).Value = value;
    }

    /// <summary>Shows the name of the hand class.</summary>
    public void SetCardCombinationText(eCombination _combination)
    {
        var text = CombinationText.Of(_combination);
        for (var k = 0; k < SlotCount; k++)
            GetCardCombination(k).Value = text;
    }

    // ---- Cards ----

    /// <summary>
    /// Shows a card at position <paramref name="numCard"/> (0 to 2). A face-down card flies in from the deal point
    /// unless <paramref name="staticCard"/> is set; a wild card first shows the card it was dealt as and turns into
    /// the joker one second later. Never makes an image visible: the dealing flight does that.
    /// </summary>
    public void SetCard(CardData card, int numCard, bool staticCard)
    {
        if ((uint)numCard >= CardsPerHand)
        {
            _log.LogWarning("Card position {Position} is outside the hand", numCard);
            return;
        }
        if (card.isClose)
        {
            SetCardPicture(numCard, CardPictures.Back);
            if (!staticCard)
                Scheduler.StartCoroutine(this, SeatFlights.DealCard, SeatFlights.MovingCloseCardToPlayer(this, numCard));
        }
        else if (card.rankCard == 0)
        {
            SetCardPicture(numCard, CardPictures.Back);
        }
        else if (card.suitCard != eCardSuit.Joker || card.originalSuitCard == eCardSuit.Joker)
        {
            SetCardPicture(numCard, CardPictures.NameOf(card.suitCard, card.rankCard));
        }
        else
        {
            SetCardPicture(numCard, CardPictures.NameOf(card.originalSuitCard, card.originalRankCard));
            this.card = card;
            this.numCard = numCard;
            Scheduler.Invoke(this, nameof(TransformJoker), 1.0, TransformJoker);
        }
    }

    /// <summary>The delayed second half of a wild card's display: the stored card's own picture.</summary>
    public void TransformJoker() => SetCardPicture(numCard, CardPictures.NameOf(card.suitCard, card.rankCard));

    private void SetCardPicture(int position, string picture)
    {
        var sprite = Sprite.FromAtlas(cardAtlas, picture);
        for (var k = 0; k < SlotCount; k++)
            cards[k][position].Sprite = sprite;
    }

    // ---- Money ----

    /// <summary>Money paid: into the pot with a chip flight, or onto an Andar Bahar side.</summary>
    public void GiveTextMoney(eTable tableType, int currentMoney, int giveMoney, int result, int newValue)
    {
        if (giveMoney == 0)
            return;
        if (tableType == eTable.AndarBahar)
        {
            _log.LogDebug("Start GiveTextMoney");
            _context.Sounds.Play(SoundCue.ChipToPot);
            var side = newValue.ToString(CultureInfo.InvariantCulture);
            for (var k = 0; k < SlotCount; k++)
            {
                if (result > 0)
                    GetAB_A_Text(k).Value = side;
                else if (result < 0)
                    GetAB_B_Text(k).Value = side;
                GetAB(k).SetActive(true);
            }
            _log.LogDebug("End GiveTextMoney");
            return;
        }
        var money = currentMoney.ToString(CultureInfo.InvariantCulture);
        var given = giveMoney.ToString(CultureInfo.InvariantCulture);
        for (var k = 0; k < SlotCount; k++)
        {
            GetMoney(k).Value = money;
            GetTextMovingMoney(k).Value = given;
        }
        // Both chip flights move the same chips; left together they pull opposite ways and never land.
        _context.Sounds.Play(SoundCue.ChipToPot);
        Scheduler.StopCoroutine(this, SeatFlights.WinMoney);
        if (_glow == WinGlow)
            SetGlow(null);
        Scheduler.StartCoroutine(this, SeatFlights.GiveMoney, SeatFlights.MovingGiveMoney(this));
    }

    /// <summary>Money won: a chip flies from the pot, and the money text shows <paramref name="currentMoney"/> when it lands.</summary>
    public void WinTextMoney(int currentMoney, int giveMovey)
    {
        var won = giveMovey.ToString(CultureInfo.InvariantCulture);
        for (var k = 0; k < SlotCount; k++)
            GetTextMovingMoney(k).Value = won;
        Scheduler.StopCoroutine(this, SeatFlights.GiveMoney);
        Scheduler.StartCoroutine(this, SeatFlights.WinMoney, GlowingWhile(SeatFlights.MovingWinMoney(this, currentMoney)));
        PlayHandEnd();
    }

    // The winner's seat glows while the chips fly to it.
    private System.Collections.IEnumerator GlowingWhile(System.Collections.IEnumerator flight)
    {
        SetGlow(WinGlow);
        while (flight.MoveNext())
            yield return flight.Current;
        SetGlow(null);
    }

    private Color? _glow;

    /// <summary>The glow behind the picture now, or null.</summary>
    public Color? Glow => _glow;

    private void SetGlow(Color? colour)
    {
        _glow = colour;
        for (var k = 0; k < SlotCount; k++)
        {
            var glow = GetGlow(k);
            glow.Enabled = colour is not null;
            if (colour is { } c)
                glow.Color = c;
        }
    }

    // The chips fly to the winner; the local player hears whether the hand he played is his.
    private void PlayHandEnd()
    {
        var sounds = _context.Sounds;
        sounds.Play(SoundCue.ChipToWinner);
        if (currentPlayer is not { } winner)
            return;
        if (winner.playerData.IsLocalPlayer)
        {
            sounds.Play(SoundCue.Win);
            return;
        }
        foreach (var player in winner.managerMain.players)
        {
            if (player.playerData is { IsLocalPlayer: true, playerType: ePlayerType.PlayerStartGame })
            {
                sounds.Play(SoundCue.Lose);
                return;
            }
        }
    }

    /// <summary>Plays a sound of this seat's moments (the flights and the timer call it).</summary>
    internal void PlaySound(SoundCue cue) => _context.Sounds.Play(cue);

    /// <summary>True when this seat shows the local human.</summary>
    internal bool ShowsLocalPlayer => currentPlayer?.playerData.IsLocalPlayer == true;

    /// <summary>Clears the Andar and Bahar bet texts; <paramref name="result"/> (the winning side) only picks the local player's sound.</summary>
    public void EndAndarBaharGame(int result)
    {
        AndarBaharRoundEnded?.Invoke(result);
        // The local player hears the round's outcome for him, when he had a bet in it.
        if (currentPlayer?.playerData is { IsLocalPlayer: true } mine && mine.AndarBet + mine.BaharBet > 0)
            _context.Sounds.Play(PlayerManagerPun.AndarBaharNet(result, mine.AndarBet, mine.BaharBet) > 0 ? SoundCue.Win : SoundCue.Lose);
        for (var k = 0; k < SlotCount; k++)
        {
            GetAB_A_Text(k).Value = "";
            GetAB_B_Text(k).Value = "";
            GetAB(k).SetActive(false);
        }
    }

    // ---- Turn timer ----

    /// <summary>Starts the turn timer; the seat glows while it runs.</summary>
    public void SetCurrentStep()
    {
        TimerFill = 0;
        SetGlow(TurnGlow);
        Scheduler.StartCoroutine(this, TurnTimer.RoutineName, TurnTimer.Run(this));
    }

    /// <summary>Stops the turn timer and hides it.</summary>
    public void StopStep()
    {
        Scheduler.StopCoroutine(this, TurnTimer.RoutineName);
        DisableTimerImages();
    }

    /// <summary>Whether the turn timer is running.</summary>
    public bool IsStepRunning => Scheduler.IsCoroutineRunning(this, TurnTimer.RoutineName);

    internal void DisableTimerImages()
    {
        for (var k = 0; k < SlotCount; k++)
            GetAvatarFilled(k).Enabled = false;
        if (_glow == TurnGlow)
            SetGlow(null);
    }

    /// <summary>
    /// The turn ran out: the master client sends the seat player's time-out call (a pack, or a skip at Andar Bahar),
    /// so that the engine gets it once; elsewhere the timer only ends its display.
    /// </summary>
    public void AutoStopStep()
    {
        var player = currentPlayer;
        if (player is null || !player.IsMaster)
            return;
        if (TableType == eTable.AndarBahar)
            player.RPC(RemoteCalls.FinishedTurn, 0, 0, player.playerData.AndarBet, player.playerData.BaharBet);
        else
            player.RPC(RemoteCalls.PackPlayer);
    }

    public void SetIsFull(bool isFull)
    {
        IsFull = isFull;
        _freed |= !isFull;
    }

    public bool GetIsFull() => IsFull;

    // ---- Video ----

    /// <summary>Places the seat player's camera video when channel user <paramref name="uid"/> is that player.</summary>
    public void OnUserOnline(uint uid)
    {
        var player = currentPlayer;
        if (uid != _id || player is null || player.playerData.IsBot || !player.playerData.IsVideo)
            return;
        var key = uid == localActorNumber ? 0u : uid;
        if (videoSurfaces is null || !videoSurfaces.TryGetValue(key, out var surface))
            return;
        var shown = ShownSlot();
        if (shown < 0 || Element.Find(SlotNames[shown])?.FindByName("AvatarVideo") is not { } frame)
            return;
        // The container is the surface's parent while it is still the video container; a surface that Init
        // already moved under the picture's holder goes on its own, so the holder itself never moves.
        var container = surface.Parent is { } parent && parent.Name.StartsWith(VideoContainerPrefix, StringComparison.Ordinal)
            ? parent
            : surface;
        container.SetParent(frame);
        container.LocalScale = Vector2.One;
        container.AnchoredPosition = Vector2.Zero;
        container.SizeDelta = new Vector2(360, 270);
    }

    private static bool Within(Element element, Element ancestor)
    {
        for (var e = element; e is not null; e = e.Parent)
        {
            if (ReferenceEquals(e, ancestor))
                return true;
        }

        return false;
    }

    private int ShownSlot()
    {
        for (var k = 0; k < SlotCount; k++)
        {
            if (Element.Find(SlotNames[k]) is { ActiveSelf: true })
                return k;
        }

        return -1;
    }

    private eTable TableType => currentPlayer?.managerMain.typeTable ?? eTable.None;
}
