using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using TeenPatti.Framework.Threading;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Json;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;

namespace TeenPatti.Client.Table;

/// <summary>
/// The local player's controls: the only input side of the table screen. Enables and labels the turn buttons,
/// turns each press into a remote call through the local player's networked object, shows the chat, the
/// side-show prompt and short messages, keeps the money bar current and handles the request to leave. It never
/// changes the player's record itself; the receivers of the calls do.
/// </summary>
public sealed class LocalPlayerPun : ILocalControls
{
    /// <summary>How long a local message stays up.</summary>
    public const double InfoSeconds = 3.0;

    public const string BlindLimitMessage = "blind Limit  4 turns";
    public const string StartSideShowMessage = "start side show";
    public const string YourTurnMessage = "Your turn";

    /// <summary>
    /// How long the side-show prompt waits: as long as a turn, after which the master client declines for the
    /// player, so the prompt goes away then too instead of offering an answer nobody takes any more.
    /// </summary>
    public const double SideShowAnswerSeconds = 84 * TurnTimer.StepSeconds;

    /// <summary>How strongly a disabled turn button is drawn, label included.</summary>
    public const float DisabledAlpha = 0.45f;

    private static readonly Key[] LeaveKeys = [Key.Backspace, Key.Home, Key.Escape];

    public const string LeaveWithChipsQuestion = "Leave the table?\nYour chips in the pot will be lost.";

    private readonly GameContext _context;
    private readonly ILogger _log;
    private readonly InputRouter? _input;
    private readonly AtlasLibrary? _atlases;
    private UpdateRegistration? _update;

    public readonly Button homeButton;
    public readonly Button ShowButton;
    public readonly Button ChaalButton;
    public readonly Button PackButton;
    public readonly Button IncreaseBet;
    public readonly Button DecreaseBet;
    public readonly Button AcceptSide;
    public readonly Button DeclineSide;
    public readonly Button ChatButton;
    public readonly Text textLocalInfo;
    public readonly Text textCurrentBoot;
    public readonly Text textChat;

    /// <summary>The money bar; a screen without one only logs the balances it would show.</summary>
    public readonly Text? textMoney;
    public readonly Element PanelAcceptSideShow;
    private readonly Text? _sideShowQuestion;
    private readonly Text? _yourTurn;
    private readonly Text? _sideShowCountdown;
    private double _sideShowEndsAt;
    public readonly Element PanelChat;
    public readonly TextInput inputChat;

    /// <summary>The local player's networked player, the object these controls send through.</summary>
    public PlayerManagerPun playerManager;

    /// <summary>Asks before leaving a hand with chips in the pot; null on a screen without the panel.</summary>
    public readonly ConfirmPanel? Confirm;

    /// <summary>The settings panel of the table's top bar; null on a screen without its button.</summary>
    public readonly Settings.SettingsPanel? SettingsPanel;

    /// <summary>The request to leave has been sent; never reset.</summary>
    public bool isButtonDown;

    public readonly Button _andarBtn;
    public readonly Button _andarAddBtn;
    public readonly Button _andarSubBtn;
    public readonly Text _andarText;
    public readonly Button _baharBtn;
    public readonly Button _baharAddBtn;
    public readonly Button _baharSubBtn;
    public readonly Text _baharText;
    public readonly Button _skipBtn;

    // The pile pictures are left alone on a screen that has none.
    public readonly Image? _andarSprite;
    public readonly Image? _baharSprite;
    public readonly Image? _jokerSprite;
    public readonly Text textResultInfo;

    /// <summary>The atlas of the card pictures, or null when the platform has none.</summary>
    public SpriteAtlas? cardAtlas;

    /// <summary>The Andar Bahar piles the dealt cards go on, fanned and counted.</summary>
    public AndarBaharPiles? Piles { get; init; }

    /// <summary>The seat view that shows the local player, once he is seated.</summary>
    public Func<ISeatView?> SeatView { get; init; } = () => null;

    /// <summary>Finds and binds every control on the loaded table screen, then disables the turn buttons.</summary>
    /// <param name="context">The client's services: the scheduler for messages, the frame update for the keys.</param>
    /// <param name="screen">The table screen's root: home button, money bar and pile images are found on it.</param>
    /// <param name="hud">The table information texts, parent of the two control panels.</param>
    /// <param name="playerManager">The local player's networked player.</param>
    /// <param name="input">The keyboard and focus state; without one, only the home button leaves.</param>
    /// <param name="atlases">The pictures the platform drew; the card atlas is taken from it.</param>
    /// <exception cref="LayoutException">The screen lacks one of the controls.</exception>
    public LocalPlayerPun(GameContext context, Element screen, TeenPatiHUD hud, PlayerManagerPun playerManager,
        InputRouter? input = null, AtlasLibrary? atlases = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(playerManager);
        _context = context;
        _log = context.LoggerFactory.CreateLogger<LocalPlayerPun>();
        _input = input;
        _atlases = atlases;
        this.playerManager = playerManager;
        cardAtlas = atlases?.Get(CardPictures.AtlasName);

        var panel = hud.otherGameLocalPanel;
        ShowButton = Bind(panel, "ButtonShow", OnSeenCard);
        ChaalButton = Bind(panel, "ButtonChall", OnChaal);
        IncreaseBet = Bind(panel, "ButtonAdd", OnIncreaseBet);
        DecreaseBet = Bind(panel, "ButtonLess", OnDecreaseBet);
        PackButton = Bind(panel, "ButtonPack", null);
        ChatButton = Bind(panel, "ButtonChat", OnChatButton);
        PanelChat = ScreenElements.Child(panel, "PanelChat");
        inputChat = ScreenElements.Child<TextInput>(panel, "PanelChat/InputField");
        inputChat.OnEndEdit.AddListener(OnEndChat);
        textChat = ScreenElements.Child<Text>(panel, "PanelChat/Scroll View/Viewport/TextChat");
        GroupOf(PanelChat).Alpha = 1f;
        PanelChat.AddComponent(new ClosesOnEscape(CloseChat));
        PanelChat.SetActive(false);
        PackButton.OnClick.AddListener(OnPack);

        textCurrentBoot = ScreenElements.Child<Text>(panel, "TextCurrentBoot");
        textLocalInfo = ScreenElements.Child<Text>(panel, "TextLocalInfo");
        _yourTurn = panel.Find("TextYourTurn")?.GetComponent<Text>();
        PanelAcceptSideShow = ScreenElements.Child(panel, "PanelAcceptSideShow");
        AcceptSide = Bind(PanelAcceptSideShow, "ButtonYes", OnAcceptSideShow);
        DeclineSide = Bind(PanelAcceptSideShow, "ButtonNo", OnDeclineSideShow);

        homeButton = ScreenElements.Named<Button>(screen, "HomeButton");
        homeButton.OnClick.AddListener(OnHomeButton);
        Confirm = ConfirmPanel.Find(screen);
        SettingsPanel = Settings.SettingsPanel.Attach(screen, context.Settings);
        PanelAcceptSideShow.SetActive(false);
        GroupOf(PanelAcceptSideShow).Alpha = 1f;
        _sideShowQuestion = PanelAcceptSideShow.Find("Text")?.GetComponent<Text>();
        _sideShowCountdown = PanelAcceptSideShow.Find("TextCountdown")?.GetComponent<Text>();
        textMoney = screen.FindByName("CoinBarPlayer/Text")?.GetComponent<Text>();

        var ab = hud.abGameLocalPanel;
        _andarBtn = Bind(ab, "Button_Andar", OnAndar);
        _andarText = ScreenElements.FirstText(_andarBtn.Element);
        _andarAddBtn = Bind(_andarBtn.Element, "ButtonAdd", OnAndarUp);
        _andarSubBtn = Bind(_andarBtn.Element, "ButtonLess", OnAndarDown);
        _baharBtn = Bind(ab, "Button_Bahar", OnBahar);
        _baharText = ScreenElements.FirstText(_baharBtn.Element);
        _baharAddBtn = Bind(_baharBtn.Element, "ButtonAdd", OnBaharUp);
        _baharSubBtn = Bind(_baharBtn.Element, "ButtonLess", OnBaharDown);
        _skipBtn = Bind(ab, "Button_Skip", OnSkip);
        var canvasGame = ScreenElements.Named(screen, "CanvasGame");
        _andarSprite = canvasGame.Find("GamePlay/AndarBahir/Andar/Image")?.GetComponent<Image>();
        _baharSprite = canvasGame.Find("GamePlay/AndarBahir/Bahar/Image")?.GetComponent<Image>();
        _jokerSprite = canvasGame.Find("GamePlay/AndarBahir/Border/Image")?.GetComponent<Image>();
        textResultInfo = ScreenElements.Child<Text>(ab, "TextLocalInfo");

        DeactivateAllButtons();
        _update = context.Loop.Updates.Add(this, Update);
    }

    private PlayerData Data => playerManager.playerData;

    private eTable TableType => playerManager.managerMain.typeTable;

    /// <summary>Stops the key checks and any pending message hide: the table screen is being left.</summary>
    public void Destroy()
    {
        SettingsPanel?.Detach();
        _update?.Dispose();
        _update = null;
        _context.Loop.Release(this);
    }

    private static Button Bind(Element parent, string path, Action? handler)
    {
        var button = ScreenElements.Child<Button>(parent, path);
        if (handler is not null)
            button.OnClick.AddListener(handler);
        return button;
    }

    private static CanvasGroup GroupOf(Element element) =>
        element.GetComponent<CanvasGroup>() ?? element.AddComponent<CanvasGroup>();

    // ---- Leaving the table ----

    private void Update()
    {
        if (playerManager.IsDestroyed)
        {
            // The player's object is gone with the room: the keys belong to whatever screen comes next.
            Destroy();
            return;
        }
        if (PanelAcceptSideShow.ActiveSelf)
            ShowSideShowCountdown();
        if (_input is null || isButtonDown)
            return;
        // A key typed into a field is editing (Backspace deletes, Home moves the caret, Escape ends the edit),
        // never a request to leave.
        foreach (var key in LeaveKeys)
        {
            if (_input.WasKeyPressedForGame(key))
            {
                OnHomeButton();
                return;
            }
        }
        if (Confirm is not { IsOpen: true })
            Shortcuts(_input);
    }

    // The desktop's keys for the turn buttons and the chat; a button that cannot be pressed now ignores its key.
    private void Shortcuts(InputRouter input)
    {
        bool shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        if (input.WasKeyPressedForGame(Key.C))
            ChaalButton.Press();
        if (input.WasKeyPressedForGame(Key.P))
            PackButton.Press();
        if (input.WasKeyPressedForGame(Key.S) && !Data.IsSeenCard)
            ShowButton.Press();
        if (shift && input.WasKeyPressedForGame(Key.Up))
            IncreaseBet.Press();
        if (shift && input.WasKeyPressedForGame(Key.Down))
            DecreaseBet.Press();
        if (input.WasKeyPressedForGame(Key.Enter) && ChatButton.IsClickable)
            OpenChat();
    }

    /// <summary>
    /// Asks to leave the table: sends "Disconnect" once; the engine takes the player out. In a hand where the
    /// player's chips are in the pot, asks first.
    /// </summary>
    public void OnHomeButton()
    {
        if (isButtonDown)
            return;
        if (Confirm is { } confirm && HasChipsInPot)
        {
            confirm.Ask(LeaveWithChipsQuestion, Leave);
            return;
        }
        Leave();
    }

    /// <summary>True while the local player's chips are in the pot of a hand being played.</summary>
    public bool HasChipsInPot
    {
        get
        {
            var data = Data;
            if (TableType == eTable.AndarBahar)
                return data.AndarBet + data.BaharBet > 0;
            var info = playerManager.managerMain.managerInfo;
            return info.isStartedGame && info.totalPot > 0 && data.IsStillInHand;
        }
    }

    private void Leave()
    {
        if (isButtonDown)
            return;
        playerManager.RPC(RemoteCalls.Disconnect);
        isButtonDown = true;
    }

    // ---- Teen Patti turn ----

    /// <summary>Disables the five turn buttons; chat and home stay available.</summary>
    public void DeactivateAllButtons()
    {
        _yourTurn?.Element.SetActive(false);
        Enable(ShowButton, false);
        Enable(ChaalButton, false);
        Enable(IncreaseBet, false);
        Enable(DecreaseBet, false);
        Enable(PackButton, false);
    }

    /// <summary>Enables and labels the turn buttons at the start of the local player's turn.</summary>
    /// <param name="changeToShowButton">Exactly two players are still in the hand: the show control offers a show.</param>
    public void ActivateAllButtons(bool changeToShowButton)
    {
        _context.Sounds.Play(Sound.SoundCue.YourTurn);
        if (PanelAcceptSideShow.ActiveSelf)
            CloseSideShowPrompt();
        // Said for as long as the turn lasts.
        if (_yourTurn is not null)
        {
            _yourTurn.Value = YourTurnMessage;
            _yourTurn.Element.SetActive(true);
        }
        var data = Data;
        Enable(ShowButton, true);
        if (TableType == eTable.PotBlind)
        {
            if (changeToShowButton)
            {
                SetLabel(ShowButton, "Show");
            }
            else
            {
                Enable(ShowButton, false);
                SetLabel(ChaalButton, "Blind");
            }
        }
        else
        {
            SetLabel(ChaalButton, "Chaal");
            if (!data.IsSeenCard)
                SetLabel(ShowButton, "Seen");
            else if (changeToShowButton)
                SetLabel(ShowButton, "Show");
            else
                SeenCardText();
        }
        Enable(ChaalButton, true);
        var limit = playerManager.GetChallLimit();
        Enable(IncreaseBet, !(limit != 0 && data.currentBootPlayer >= limit));
        Enable(DecreaseBet, false);
        Enable(PackButton, true);
        if (data.Money < data.currentBootPlayer)
        {
            // A player who cannot pay the stake can only pack.
            DeactivateAllButtons();
            Enable(PackButton, true);
        }
    }

    /// <summary>Labels the show control once the cards are seen: "Show" with fewer than three in the hand, else "Side Show".</summary>
    public void SeenCardText()
    {
        if (!Data.IsSeenCard)
            return;
        var inHand = playerManager.managerMain.CountPlayersInGame();
        SetLabel(ShowButton, inHand < 3 ? "Show" : "Side Show");
    }

    public void ShowCardText()
    {
        SetLabel(ShowButton, "Show");
    }

    public void TextShowButtonToSeen()
    {
        SetLabel(ShowButton, "Seen");
    }

    /// <summary>Shows the stake this turn would cost.</summary>
    public void TextCurrebyBoot(int _boot)
    {
        textCurrentBoot.Value = _boot.ToString(CultureInfo.InvariantCulture);
    }

    // The button's own tint leaves its label at full strength, which over the dark panel still reads as
    // pressable: a disabled turn button is faded as a whole, label included.
    private static void Enable(Button button, bool on)
    {
        button.Interactable = on;
        GroupOf(button.Element).Alpha = on ? 1f : DisabledAlpha;
    }

    private static void SetLabel(Button button, string label)
    {
        if (button.Element.GetComponentInChildren<Text>(includeInactive: true) is { } text)
            text.Value = label;
    }

    /// <summary>The show control: see the cards, or ask for a side show or show.</summary>
    public void OnSeenCard() => playerManager.OnSeenCard();

    public void OnChaal()
    {
        DeactivateAllButtons();
        playerManager.RPC(RemoteCalls.ChaalPlayer);
    }

    public void OnPack()
    {
        DeactivateAllButtons();
        playerManager.RPC(RemoteCalls.PackPlayer);
    }

    /// <summary>Doubles the stake for this turn when the chaal limit and the money allow; otherwise refuses silently.</summary>
    public void OnIncreaseBet()
    {
        Enable(IncreaseBet, false);
        if (playerManager.CanIncreaseBoot())
        {
            Enable(DecreaseBet, true);
            var doubled = (long)Data.currentBootPlayer * 2;
            textCurrentBoot.Value = doubled.ToString(CultureInfo.InvariantCulture);
            playerManager.RPC(RemoteCalls.IncreaseBet);
        }
        else
        {
            Enable(DecreaseBet, false);
        }
    }

    public void OnDecreaseBet()
    {
        Enable(IncreaseBet, true);
        Enable(DecreaseBet, false);
        textCurrentBoot.Value = Data.currentBootPlayer.ToString(CultureInfo.InvariantCulture);
        playerManager.RPC(RemoteCalls.DecreaseBet);
    }

    // ---- Side show ----

    /// <summary>Asks the local player to accept or refuse a side show.</summary>
    public void StarSideShow(string askedBy)
    {
        _context.Sounds.Play(Sound.SoundCue.SideShowAsked);
        SetLocalInfoText(StartSideShowMessage);
        if (_sideShowQuestion is not null)
            _sideShowQuestion.Value = (askedBy.Length > 0 ? askedBy : "A player") + " asks for a side show.\nCompare cards?";
        _sideShowEndsAt = _context.Clock.Time + SideShowAnswerSeconds;
        ShowSideShowCountdown();
        PanelAcceptSideShow.SetActive(true);
        _context.Scheduler.CancelInvoke(this, nameof(CloseSideShowPrompt));
        _context.Scheduler.Invoke(this, nameof(CloseSideShowPrompt), SideShowAnswerSeconds, CloseSideShowPrompt);
    }

    public void OnAcceptSideShow()
    {
        CloseSideShowPrompt();
        playerManager.RPC(RemoteCalls.AcceptSideShow);
    }

    public void OnDeclineSideShow()
    {
        CloseSideShowPrompt();
        playerManager.RPC(RemoteCalls.DeclineSideShow);
    }

    // The seconds left to answer, whole seconds rounded up.
    private void ShowSideShowCountdown()
    {
        if (_sideShowCountdown is null)
            return;
        int left = (int)Math.Ceiling(Math.Max(0, _sideShowEndsAt - _context.Clock.Time) - 1e-9);
        _sideShowCountdown.Value = left.ToString(CultureInfo.InvariantCulture) + " s";
    }

    /// <summary>Hides the side-show prompt: answered, timed out, or overtaken by the player's next turn.</summary>
    public void CloseSideShowPrompt()
    {
        _context.Scheduler.CancelInvoke(this, nameof(CloseSideShowPrompt));
        PanelAcceptSideShow.SetActive(false);
    }

    // ---- Local messages ----

    /// <summary>Shows a short message for three seconds; every call schedules its own hiding.</summary>
    public void SetLocalInfoText(string _text)
    {
        var text = TableType == eTable.AndarBahar ? textResultInfo : textLocalInfo;
        text.Enabled = true;
        text.Value = _text;
        _context.Scheduler.Invoke(this, nameof(DeactivateInfoText), InfoSeconds, DeactivateInfoText);
    }

    public void DeactivateInfoText()
    {
        textLocalInfo.Enabled = false;
        textResultInfo.Enabled = false;
    }

    // ---- Chat ----

    public void OnChatButton()
    {
        if (PanelChat.ActiveSelf)
            PanelChat.SetActive(false);
        else
            OpenChat();
    }

    /// <summary>Opens the chat with its field focused, ready for typing.</summary>
    public void OpenChat()
    {
        PanelChat.SetActive(true);
        _input?.Focus(inputChat);
    }

    // Escape: the line being typed is dropped, not sent.
    private void CloseChat()
    {
        inputChat.Cancel();
        inputChat.SetTextWithoutNotify("");
        PanelChat.SetActive(false);
    }

    /// <summary>
    /// Sends the typed line, prefixed with the player's name, to the master client; an empty line too. An edit
    /// cancelled with Escape sends nothing.
    /// </summary>
    public void OnEndChat(string _chatText)
    {
        if (inputChat.WasCancelled)
        {
            inputChat.SetTextWithoutNotify("");
            return;
        }
        playerManager.RPC(RemoteCalls.EndTypeChat, Data.NamePlayer + ": " + _chatText);
        // The field is ready for the next line.
        inputChat.SetTextWithoutNotify("");
    }

    /// <summary>Appends a chat line in the colour of the sender's seat order.</summary>
    public void NewChatText(string _textAdd, int uiOrder)
    {
        PanelChat.SetActive(true);
        textChat.Value = textChat.Value + ChatFormat.Colorize(_textAdd, uiOrder) + "\r\n";
        if (PanelChat.FindByName("Scroll View")?.GetComponent<ScrollView>() is { } scroll)
            scroll.ScrollToBottom();
    }

    // ---- Money bar ----

    /// <summary>Shows <paramref name="_text"/> in the money bar.</summary>
    public void SetTextMoneyTopBar(string _text)
    {
        if (textMoney is null)
        {
            _log.LogWarning("The table screen has no CoinBarPlayer/Text");
            return;
        }
        textMoney.Value = _text;
    }

    /// <summary>Shows the profile's current money in the money bar.</summary>
    public void RefreshMoneyTopBar()
    {
        if (playerManager._playerSave is { } save)
            SetTextMoneyTopBar(save.GetCurrentMoney().ToString(CultureInfo.InvariantCulture));
    }

    // ---- Andar Bahar ----

    /// <summary>Enables the Andar Bahar bet controls for a betting step; the first step cannot be skipped.</summary>
    public void AB_ActivateAllButtons(bool flag, int step)
    {
        _andarBtn.Interactable = flag;
        _andarAddBtn.Interactable = flag;
        _andarSubBtn.Interactable = flag;
        _baharBtn.Interactable = flag;
        _baharAddBtn.Interactable = flag;
        _baharSubBtn.Interactable = flag;
        _skipBtn.Interactable = flag && step != 1;
        var initial = AndarBaharAmounts.Initial(Data.Money).ToString(CultureInfo.InvariantCulture);
        _andarText.Value = initial;
        _baharText.Value = initial;
    }

    private int ReadAmount(Text text) =>
        int.TryParse(text.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount)
            ? amount
            : AndarBaharAmounts.Initial(Data.Money);

    private void WriteAmount(Text text, int amount) => text.Value = amount.ToString(CultureInfo.InvariantCulture);

    private void OnAndarUp() => WriteAmount(_andarText, AndarBaharAmounts.Up(Data.Money, ReadAmount(_andarText)));
    private void OnAndarDown() => WriteAmount(_andarText, AndarBaharAmounts.Down(Data.Money, ReadAmount(_andarText)));
    private void OnBaharUp() => WriteAmount(_baharText, AndarBaharAmounts.Up(Data.Money, ReadAmount(_baharText)));
    private void OnBaharDown() => WriteAmount(_baharText, AndarBaharAmounts.Down(Data.Money, ReadAmount(_baharText)));

    private void OnAndar() => PlaceBet(1, ReadAmount(_andarText));
    private void OnBahar() => PlaceBet(-1, ReadAmount(_baharText));

    // The money is taken off when the engine answers; the bar shows the balance as it stands.
    private void PlaceBet(int side, int amount)
    {
        var data = Data;
        SetTextMoneyTopBar(data.Money.ToString(CultureInfo.InvariantCulture));
        AB_ActivateAllButtons(false, 0);
        playerManager.RPC(RemoteCalls.FinishedTurn, side, amount, data.AndarBet, data.BaharBet);
    }

    private void OnSkip()
    {
        var data = Data;
        playerManager.RPC(RemoteCalls.FinishedTurn, 0, 0, data.AndarBet, data.BaharBet);
    }

    /// <summary>Shows the joker card of the round, or hides its picture for an empty string.</summary>
    public void SetJoker(string jokerStr)
    {
        SetPileCard(_jokerSprite, jokerStr, "joker");
    }

    public void SetAndar(string andarStr)
    {
        // The round is cleared with its Andar pile first.
        if (string.IsNullOrEmpty(andarStr))
            Piles?.Clear();
        SetPileCard(_andarSprite, andarStr, "Andar", 1);
    }

    public void SetBahar(string baharStr)
    {
        if (string.IsNullOrEmpty(baharStr))
            Piles?.ClearSide(-1);
        SetPileCard(_baharSprite, baharStr, "Bahar", -1);
    }

    private void SetPileCard(Image? image, string cardJson, string pile, int side = 0)
    {
        if (image is null || cardAtlas is null)
            return;
        if (string.IsNullOrEmpty(cardJson))
        {
            image.Element.SetActive(false);
            return;
        }
        if (!WireJson.TryDeserialize<CardData>(cardJson, out var card, out var error))
        {
            _log.LogWarning("The {Pile} card {Json} does not parse: {Error}", pile, cardJson, error.Message);
            return;
        }
        image.Element.SetActive(true);
        image.Sprite = Sprite.FromAtlas(cardAtlas.Name, CardPictures.NameOf(card.suitCard, card.rankCard));
        if (_atlases is not null)
            image.SetNativeSize(_atlases);
        image.Element.LocalScale = new Vector2(0.65f, 0.65f);
        if (side != 0 && Piles is { } piles)
        {
            var info = playerManager.managerMain.managerInfo;
            piles.Deal(side, image.Sprite, (side > 0 ? info.AndarCards : info.BaharCards)?.Count);
        }
    }
}
