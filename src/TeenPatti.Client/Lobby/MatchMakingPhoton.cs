using System.Collections;
using System.Globalization;
using Microsoft.Extensions.Logging;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;
using TeenPatti.Game.Rules;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Client.Lobby;

/// <summary>
/// The lobby screen's controller: keeps the client connected and in the lobby, runs the opening sequence once the
/// room list is in, and turns a table button into a seat at a table (a listed room with a free seat, a new room,
/// a private room, or the room of an invitation). Game thread only.
/// </summary>
public sealed class MatchMakingPhoton : IDisposable
{
    /// <summary>The lobby's word for a table that had no seat left.</summary>
    public const string NoFreeSeatText = "No free seat";

    /// <summary>How long a table button waits for the service before the loading panel goes.</summary>
    public const double ForceQuitSeconds = 8;

    private readonly LobbyServices _services;
    private readonly Screen _screen;
    private readonly ILogger _log;
    private readonly RoomClient _rooms;
    private bool _disposed;
    private bool _enteringTable;
    private bool _quitting;
    private bool _fateAskPending;

    /// <summary>How long a question about a lost table that the service could not answer waits to be asked again.</summary>
    public const double RoomFateRetrySeconds = 3;

    public MatchMakingPhoton(LobbyServices services, Screen screen)
    {
        _services = services;
        _screen = screen;
        _rooms = services.Rooms;
        _log = services.Context.LoggerFactory.CreateLogger<MatchMakingPhoton>();
        var root = screen.Root;
        panelLoad = ScreenElements.Required(root, "PanelLoad");
        panelText = ScreenElements.Required<Text>(panelLoad, "Text");
        panelUseVideo = ScreenElements.Required(root, "PanelUseVideo");
        yesBtn = ScreenElements.Required<Button>(panelUseVideo, "ButtonYes");
        noBtn = ScreenElements.Required<Button>(panelUseVideo, "ButtonNo");
        buttonStart = ScreenElements.Required<Button>(root, "ButtonStart");
        buttonPrivate = ScreenElements.Required<Button>(root, "ButtonPrivate");
        buttonNoLimit = ScreenElements.Required<Button>(root, "ButtonNoLimit");
        buttonJoker = ScreenElements.Required<Button>(root, "ButtonJoker");
        buttonAk47 = ScreenElements.Required<Button>(root, "ButtonAk47");
        buttonRoyal = ScreenElements.Required<Button>(root, "ButtonRoyal");
        buttonMuflis = ScreenElements.Required<Button>(root, "ButtonMuflis");
        buttonPotBlind = ScreenElements.Required<Button>(root, "ButtonPotBlind");
        buttonAndarBahar = ScreenElements.Required<Button>(root, "ButtonAndarBahar");
        PanelAfterGame = new PanelAfterGame(ScreenElements.Required(root, "PanelAfterGame"), () => services.Profile,
            services.Context.Preferences, services.Share, services.Settings.Url.facebook);
        _dailyReward = ScreenElements.Required(root, "PanelDailyReward");
        ScorePanel = new ScorePanelUI(ScreenElements.Required(root, "ScorePanel/Panel"), ScreenElements.Required(root, "ScorePanel/Background"), () => services.Profile);
        _notice = ScreenElements.Required(root, "PanelNotice");
        _noticeText = ScreenElements.Required<Text>(_notice, "Panel/Text");
        ScreenElements.Required<Button>(_notice, "Panel/ButtonClose").OnClick.AddListener(OnNoticeClosed);
        // A notice is a panel like the others: Escape closes it as its button does.
        _notice.AddComponent(new ClosesOnEscape(OnNoticeClosed));
        _connectionLost = ScreenElements.Required(root, "PanelConnectionLost");
        _connectionLostText = ScreenElements.Required<Text>(_connectionLost, "Panel/Text");
        ScreenElements.Required<Button>(_connectionLost, "Panel/ButtonRetry").OnClick.AddListener(OnRetryNow);
        var offline = ScreenElements.Required<Button>(_connectionLost, "Panel/ButtonOffline");
        offline.OnClick.AddListener(OnPlayOffline);
        offline.Element.SetActive(services.PlayOffline is not null);
        Leaderboard = new LeaderboardPanel(ScreenElements.Required(root, "PanelLeaderboard"),
            list => screen.Instantiate(LeaderboardPanel.RowTemplate, list));

        // The lobby starts as it is built: the buttons and the service's reports are wired, then Check.
        buttonStart.OnClick.AddListener(OnCreateOrJoinGameStandard);
        buttonNoLimit.OnClick.AddListener(OnCreateOrJoinGameNoLimit);
        buttonJoker.OnClick.AddListener(OnCreateOrJoinGameJoker);
        buttonAk47.OnClick.AddListener(OnCreateOrJoinGameAk47);
        buttonRoyal.OnClick.AddListener(OnCreateOrJoinGameRoyal);
        buttonMuflis.OnClick.AddListener(OnCreateOrJoinGameMuflis);
        buttonPotBlind.OnClick.AddListener(OnCreateOrJoinGamePotBlind);
        buttonAndarBahar.OnClick.AddListener(OnCreateOrJoinGameAndarBahar);
        buttonPrivate.OnClick.AddListener(OnCreatePrivateRoom);
        yesBtn.OnClick.AddListener(() => OnPanelUseVideoClosed(true));
        noBtn.OnClick.AddListener(() => OnPanelUseVideoClosed(false));
        Wire("PanelDailyReward/Panel/ButtonCollect", OnDailyRewardClosed);
        Wire("PanelAfterGame/ButtonClose", OnPanelAfterGameClosed);
        ScreenElements.Required(root, "PanelAfterGame").AddComponent(new ClosesOnEscape(OnPanelAfterGameClosed));
        Confirm = ConfirmPanel.Find(root);
        SettingsPanel = Settings.SettingsPanel.Attach(root, services.Context.Settings);
        Wire("ButtonLeaderboard", ShowLeaderboard);
        Wire("ButtonProfile", ScorePanel.ShowIntegrate);

        _rooms.Connected += OnConnectedToMaster;
        _rooms.RoomListUpdated += OnReceivedRoomListUpdate;
        _rooms.Disconnected += OnDisconnected;
        _rooms.JoinRoomFailed += OnJoinRoomFailed;
        _rooms.CreateRoomFailed += OnCreateRoomFailed;
        _rooms.RoomCreated += OnCreatedRoom;
        _rooms.RoomJoined += OnJoinedRoom;
        _rooms.RoomFateKnown += OnRoomFateKnown;
        _services.Context.Loop.Updates.Add(this, Update);
        RefreshTopBar();
        Check();
    }

    public Element panelLoad { get; }
    public Text panelText { get; }
    public Element panelUseVideo { get; }
    public Button yesBtn { get; }
    public Button noBtn { get; }
    public Button buttonStart { get; }
    public Button buttonPrivate { get; }
    public Button buttonNoLimit { get; }
    public Button buttonJoker { get; }
    public Button buttonAk47 { get; }
    public Button buttonRoyal { get; }
    public Button buttonMuflis { get; }
    public Button buttonPotBlind { get; }
    public Button buttonAndarBahar { get; }
    public PanelAfterGame PanelAfterGame { get; }
    public ScorePanelUI ScorePanel { get; }
    public LeaderboardPanel Leaderboard { get; }

    private readonly Element _dailyReward;
    private readonly Element _notice;
    private readonly Text _noticeText;
    private bool _noticeThenStart;
    private readonly Element _connectionLost;
    private readonly Text _connectionLostText;
    private int _shownSecondsLeft = -1;

    /// <summary>True once the room service has delivered a room list to this lobby screen.</summary>
    public bool _isReceivedRoom { get; private set; }

    private PlayerSave Profile => _services.Profile;

    public void OnCreateOrJoinGameStandard() => CreateOrJoinGame(eTable.Standard);
    public void OnCreateOrJoinGameNoLimit() => CreateOrJoinGame(eTable.NoLimit);
    public void OnCreateOrJoinGameJoker() => CreateOrJoinGame(eTable.Joker);
    public void OnCreateOrJoinGameAk47() => CreateOrJoinGame(eTable.Ak47);
    public void OnCreateOrJoinGameRoyal() => CreateOrJoinGame(eTable.Royal);
    public void OnCreateOrJoinGameMuflis() => CreateOrJoinGame(eTable.Muflis);
    public void OnCreateOrJoinGamePotBlind() => CreateOrJoinGame(eTable.PotBlind);
    public void OnCreateOrJoinGameAndarBahar() => CreateOrJoinGame(eTable.AndarBahar);

    /// <summary>Brings the client to where the lobby can run.</summary>
    public void Check()
    {
        if (!_rooms.IsConnected)
        {
            // After a loss the next attempt waits its turn; Update makes it when it is due.
            if (_services.Reconnect.IsWaiting)
                ShowConnectionLost();
            else
                Connect();
        }
        else if (_rooms.InLobby)
        {
            PostStart();
        }
        else if (_rooms.InRoom)
        {
            // The lobby never runs inside a room: a table that loaded it without leaving is left here.
            _rooms.LeaveRoom();
            StartRoomListWait();
        }
        else
        {
            _rooms.JoinLobby();
            StartRoomListWait();
        }
    }

    public void Connect()
    {
        HideConnectionLost();
        _services.Reconnect.Attempting();
        ShowLoading(true, "Connecting to server...");
        _rooms.AutoCleanUp = true;
        // A connection already under way is left to finish.
        if (_rooms.State == ClientState.Disconnected)
            _rooms.Connect(LobbySettings.GameVersion, Profile.GetCurrentNamey());
    }

    public void ShowLoading(bool flag, string msg = "")
    {
        panelLoad.SetActive(flag);
        panelText.Value = msg;
    }

    /// <summary>Joins the first listed room of the variant with a free seat, or creates one.</summary>
    public void CreateOrJoinGame(eTable nameRoom)
    {
        if (RequestPending())
            return;
        _services.Context.Scheduler.Invoke(this, nameof(ForceQuit), ForceQuitSeconds, ForceQuit);
        ShowLoading(true, "Finding room " + nameRoom + "...");
        var rooms = _rooms.RoomList;
        Profile.currentTable = nameRoom;
        if (RoomChooser.Choose(rooms, nameRoom) is { } room)
        {
            _log.LogInformation("Room: {Name} Num: {Count} Max: {Max}", room.Name, room.PlayerCount, room.MaxPlayers);
            _rooms.JoinRoom(room.Name);
            return;
        }
        _rooms.CreateRoom(RoomNaming.NewRoomName(nameRoom, _services.NewGuid()), RoomNaming.PublicRoomOptions with { PlayerTtl = _services.Settings.PlayerTtlMilliseconds });
    }

    public void OnCreatePrivateRoom()
    {
        if (RequestPending())
            return;
        ShowLoading(true, "Creating a private room...");
        Profile.currentTable = eTable.Private;
        _rooms.CreateRoom(RoomNaming.NewRoomName(eTable.Private, _services.NewGuid()), RoomNaming.PrivateRoomOptions with { PlayerTtl = _services.Settings.PlayerTtlMilliseconds });
    }

    /// <summary>Hides the loading panel; a pending create or join still goes on.</summary>
    public void ForceQuit()
    {
        _log.LogInformation("ForceQuit");
        ShowLoading(false);
    }

    public void CheckAndJoinInviteRoom()
    {
        _log.LogInformation("CheckAndJoinInviteRoom");
        var invites = _services.Invites;
        if (invites.RoomId.Length == 0 || RequestPending())
            return;
        ShowLoading(true, "Joining room: " + invites.RoomId);
        _rooms.JoinRoom(invites.RoomId);
        Profile.currentTable = invites.Table;
        invites.Consume();
    }

    /// <summary>The opening sequence: at most one panel, the video question, else the last result, else the daily reward.</summary>
    public void PostStart()
    {
        ShowLoading(false);
        _log.LogInformation("PlayerID: {0}", _rooms.LocalActorNumber);
        if (!_services.RunState._chooseUseVideoChat)
        {
            _log.LogInformation("Showing use video chat");
            panelUseVideo.SetActive(true);
            return;
        }
        if (Profile.NoFreeSeat)
        {
            // Sent back from a full table: no game was played, so there is no result to show.
            Profile.NoFreeSeat = false;
            Profile.ClearMoneyBeforeGame();
            ShowNotice(NoFreeSeatText, thenStart: true);
            return;
        }
        if (Profile.GetMoneyBeforeGame() != 0)
        {
            _log.LogInformation("Showing last game result");
            PanelAfterGame.Show();
            _services.Leaderboard.ReportScore(Profile.GetCurrentMoney(), _services.Settings.LeaderboardId,
                _ => _log.LogInformation("Post score successfully"));
            return;
        }
        _log.LogInformation("Showing daily reward");
        DailyReward();
    }

    public void OnPanelUseVideoClosed(bool flag)
    {
        panelUseVideo.SetActive(false);
        _services.RunState._chooseUseVideoChat = true;
        var preferences = _services.Context.Preferences;
        preferences.SetInt(PreferenceKeys.UseVideo, flag ? 1 : 0);
        preferences.Save();
        PostStart();
    }

    /// <summary>Gives the day's reward when it is due; otherwise goes on to the invitation.</summary>
    public void DailyReward()
    {
        var preferences = _services.Context.Preferences;
        int today = _services.LocalNow.Day;
        var grant = DailyRewardTable.Choose(preferences.GetInt(PreferenceKeys.LastDay), preferences.GetInt(PreferenceKeys.DaysConnected), today);
        if (!grant.IsDue)
        {
            CheckAndJoinInviteRoom();
            return;
        }
        var panel = _dailyReward.GetChild(0);
        panel.SetActive(true);
        ScreenElements.Required<Text>(_dailyReward, "Panel/TextReward").Value = grant.Reward.ToString(CultureInfo.InvariantCulture);
        Profile.SaveNewMoney(SaturatingMath.Add(Profile.GetCurrentMoney(), grant.Reward));
        preferences.SetInt(PreferenceKeys.DaysConnected, grant.NewDaysConnected);
        preferences.SetInt(PreferenceKeys.LastDay, today);
        RefreshTopBar();
    }

    /// <summary>The player's name in the top bar; the balance and level there belong to the main menu's coins.</summary>
    public void RefreshTopBar()
    {
        SetText(_screen.Root, "TopBar/ButtonProfile/TextName", Profile.GetCurrentNamey());
        _services.RefreshBalance?.Invoke();
    }

    private static void SetText(Element root, string path, string value)
    {
        if (root.Find(path)?.GetComponent<Text>() is { } text)
            text.Value = value;
    }

    public void OnDailyRewardClosed()
    {
        _dailyReward.GetChild(0).SetActive(false);
        CheckAndJoinInviteRoom();
    }

    public void OnPanelAfterGameClosed()
    {
        PanelAfterGame.Hide();
        CheckAndJoinInviteRoom();
    }

    public void ShowLeaderboard() =>
        Leaderboard.Show(_services.Leaderboard, _services.Settings.LeaderboardId, _services.Settings.LeaderboardTop);

    /// <summary>The app went to the background (the window lost focus): check again; coming back does nothing.</summary>
    public void OnApplicationPause(bool pause)
    {
        if (pause && !_disposed)
            Check();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        SettingsPanel?.Detach();
        _rooms.Connected -= OnConnectedToMaster;
        _rooms.RoomListUpdated -= OnReceivedRoomListUpdate;
        _rooms.Disconnected -= OnDisconnected;
        _rooms.JoinRoomFailed -= OnJoinRoomFailed;
        _rooms.CreateRoomFailed -= OnCreateRoomFailed;
        _rooms.RoomCreated -= OnCreatedRoom;
        _rooms.RoomJoined -= OnJoinedRoom;
        _rooms.RoomFateKnown -= OnRoomFateKnown;
        _services.Context.Loop.Release(this);
    }

    /// <summary>The notice's OK: hides it and, when it stood in for the opening sequence, goes on with that.</summary>
    public void OnNoticeClosed()
    {
        _notice.SetActive(false);
        if (_noticeThenStart)
        {
            _noticeThenStart = false;
            PostStart();
        }
    }

    private void ShowNotice(string text, bool thenStart)
    {
        _noticeText.Value = text;
        _noticeThenStart = thenStart;
        _notice.SetActive(true);
    }

    /// <summary>The connection-lost panel's Retry now: the waiting attempt goes at once.</summary>
    public void OnRetryNow()
    {
        _services.Reconnect.RetryNow();
        ReconnectWhenDue();
    }

    /// <summary>The connection-lost panel's Play offline: the session moves to the room service inside the game.</summary>
    public void OnPlayOffline()
    {
        if (_services.PlayOffline is not { } playOffline)
            return;
        _log.LogInformation("Playing offline");
        playOffline();
        _services.Reconnect.Reset();
        if (_rooms.State == ClientState.Disconnected)
            Connect();
    }

    private void ShowConnectionLost()
    {
        ShowLoading(false);
        _connectionLost.SetActive(true);
        // The cause may differ from the last time the panel showed, with the same seconds left.
        _shownSecondsLeft = -1;
        RefreshConnectionLost();
    }

    private void HideConnectionLost()
    {
        _connectionLost.SetActive(false);
        _shownSecondsLeft = -1;
    }

    private void RefreshConnectionLost()
    {
        int seconds = _services.Reconnect.SecondsLeft;
        if (seconds == _shownSecondsLeft)
            return;
        _shownSecondsLeft = seconds;
        _connectionLostText.Value = ConnectionTexts.Retrying(_services.Reconnect.LastCause, seconds);
    }

    private void ReconnectWhenDue()
    {
        var backoff = _services.Reconnect;
        if (_quitting || !backoff.IsWaiting || _rooms.State != ClientState.Disconnected)
            return;
        if (backoff.IsDue)
        {
            Connect();
            return;
        }
        if (!_connectionLost.ActiveSelf)
            ShowConnectionLost();
        RefreshConnectionLost();
    }

    private void Update()
    {
        if (_disposed)
            return;
        ReconnectWhenDue();
        AskRoomFateAgainWhenDue();
        if (_services.KeyPressed(Key.Backspace) || _services.KeyPressed(Key.Home) || _services.KeyPressed(Key.Escape))
        {
            if (Confirm is { } confirm)
                confirm.Ask(LeaveQuestion, Quit);
            else
                Quit();
        }
    }

    public const string LeaveQuestion = "Leave the game?";

    /// <summary>The settings panel of the top bar; null on a screen without its button.</summary>
    public Settings.SettingsPanel? SettingsPanel { get; }

    /// <summary>The back key's question before quitting; null on a screen without the panel.</summary>
    public ConfirmPanel? Confirm { get; }

    private void Quit()
    {
        if (_disposed)
            return;
        // Leaving for good: the disconnection must not bring a reconnect.
        _quitting = true;
        _rooms.Disconnect();
        _services.Quit();
    }

    // One create or join at a time: a second tap would change the table variant under the first request, and the
    // service's refusal of it would be taken for the first one's failure.
    private bool RequestPending()
    {
        if (_rooms.State != ClientState.JoiningRoom && !_enteringTable)
            return false;
        _log.LogInformation("A room request is already under way");
        return true;
    }

    private void StartRoomListWait()
    {
        _services.Context.Scheduler.StopCoroutine(this, nameof(WaitRoomList));
        _services.Context.Scheduler.StartCoroutine(this, nameof(WaitRoomList), WaitRoomList(PostStart));
    }

    private IEnumerator WaitRoomList(Action continuation)
    {
        ShowLoading(true, "Loading rooms...");
        // The last result waits for the service's word on a hand in doubt too.
        while (!_isReceivedRoom || _rooms.IsAskingRoomFate)
            yield return null;
        ShowLoading(false);
        continuation();
    }

    private void OnConnectedToMaster()
    {
        if (_disposed)
            return;
        // A hand the lost connection left undecided: the service is asked what became of its table first, and the
        // result waits for the answer. With nothing to ask about, the table is taken to have gone on.
        if (Profile.IsHandInDoubtOn(ServiceName()) && !_rooms.AskRoomFate())
            Profile.SettleHandInDoubt(ServiceName(), tableLost: false);
        ShowLoading(false);
        StartRoomListWait();
    }

    private void OnRoomFateKnown(bool tableLost)
    {
        if (_disposed)
            return;
        if (!Profile.SettleHandInDoubt(ServiceName(), tableLost))
            return;
        _log.LogWarning("The hand in play was called off: the room service lost its table");
        RefreshTopBar();
        PanelAfterGame.Rewrite();
    }

    // The service could not tell yet what became of the lost table (its node not reached): asked again a little later.
    private void AskRoomFateAgainWhenDue()
    {
        if (_fateAskPending || !_rooms.InLobby || _rooms.IsAskingRoomFate || _rooms.LostRoom is null
            || !Profile.IsHandInDoubtOn(ServiceName()))
        {
            return;
        }
        _fateAskPending = true;
        _services.Context.Scheduler.Invoke(this, nameof(AskRoomFateAgainWhenDue), RoomFateRetrySeconds, () =>
        {
            _fateAskPending = false;
            if (!_disposed && _rooms.InLobby && !_rooms.IsAskingRoomFate && Profile.IsHandInDoubtOn(ServiceName()))
                _rooms.AskRoomFate();
        });
    }

    private void OnReceivedRoomListUpdate()
    {
        if (_disposed)
            return;
        _log.LogInformation("OnReceivedRoomListUpdate {0}", _rooms.RoomList.Count);
        _isReceivedRoom = true;
        // Reached the lobby: a later loss starts from the first step again.
        _services.Reconnect.Reset();
    }

    private void OnDisconnected(DisconnectCause cause)
    {
        if (_disposed || _quitting)
            return;
        _isReceivedRoom = false;
        // A loss waits for its attempt (Update); only the game's own disconnect reconnects at once.
        if (cause == DisconnectCause.ClientRequest)
        {
            Connect();
        }
        else if (cause == DisconnectCause.NicknameTaken)
        {
            // Waiting would not free the name: the player picks another on the launch screen, whose connect goes at once.
            _services.Reconnect.Reset();
            _services.RunState.NameRefused = Profile.GetCurrentNamey();
            ShowLoading(false);
            _services.Screens.LoadScreen(GameScreenFiles.LaunchScreen);
        }
        else
        {
            ShowConnectionLost();
        }
    }

    private void OnJoinRoomFailed(string name, RoomError error)
    {
        if (_disposed)
            return;
        _log.LogWarning("Joining {Room} failed: {Error}", name, error);
        _services.Context.Scheduler.CancelInvoke(this, nameof(ForceQuit));
        ShowLoading(false);
        Profile.currentTable = eTable.None;
        if (error is RoomError.Full or RoomError.Closed)
            ShowNotice(NoFreeSeatText, thenStart: false);
    }

    // A failed create is an answer too: without this a private room's panel would wait for ever.
    private void OnCreateRoomFailed(string name, RoomError error)
    {
        if (_disposed)
            return;
        _log.LogWarning("Creating {Room} failed: {Error}", name, error);
        _services.Context.Scheduler.CancelInvoke(this, nameof(ForceQuit));
        ShowLoading(false);
        Profile.currentTable = eTable.None;
    }

    private void OnCreatedRoom(string name)
    {
        if (_disposed)
            return;
        _services.Context.Scheduler.CancelInvoke(this, nameof(ForceQuit));
        Profile.SaveMoneyBeforeGame();
        Profile.TableService = ServiceName();
    }

    // The room service reports the join right after the create; the table needs the room, so it opens here.
    private void OnJoinedRoom()
    {
        if (_disposed)
            return;
        _services.Context.Scheduler.CancelInvoke(this, nameof(ForceQuit));
        Profile.SaveMoneyBeforeGame();
        Profile.TableService = ServiceName();
        if (_enteringTable)
            return;
        _enteringTable = true;
        // What arrives while the table screen is built waits until it is up.
        _rooms.IsMessageQueueRunning = false;
        try
        {
            _services.Screens.LoadScreen(GameScreenFiles.TableScreen);
        }
        finally
        {
            _rooms.IsMessageQueueRunning = true;
        }
    }

    // Which run of which room service this is: a hand lost with the connection is settled against it.
    private string ServiceName() => (_services.PlayOffline is null ? "local:" : "server:") + _rooms.ServiceInstance;

    private void Wire(string path, Action handler)
    {
        if ((_screen.Root.Find(path) ?? _screen.Root.FindByName(path))?.GetComponent<Button>() is { } button)
            button.OnClick.AddListener(handler);
    }
}
