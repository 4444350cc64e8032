using Microsoft.Extensions.Logging;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.SignIn;
using TeenPatti.Framework;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Client.Launch;

/// <summary>
/// The launch screen's controller: seeds the random source, connects to the room service, starts sign-in and the
/// leaderboard, and lets the player in with the sign-in provider or as a guest with a typed name. Game thread only.
/// </summary>
public sealed class InitLauchScreen : IDisposable
{
    public const string NameQuery = "me?fields=first_name";
    public const string PictureQuerySuffix = "/picture?width=50&height=50";
    public static IReadOnlyList<string> ReadPermissions { get; } = Array.AsReadOnly(["public_profile", "email"]);

    private readonly LobbyServices _services;
    private readonly ILogger _log;
    private readonly Text? _status;
    private readonly Element? _panelBrowser;
    private bool _disposed;
    private bool _leaving;

    public InitLauchScreen(LobbyServices services, Screen screen)
    {
        _services = services;
        _log = services.Context.LoggerFactory.CreateLogger<InitLauchScreen>();
        var root = screen.Root;
        logIn = ScreenElements.Required<Button>(root, "ButtonSignIn");
        logGuest = ScreenElements.Required<Button>(root, "ButtonGuest");
        panelLoad = ScreenElements.Required(root, "PanelLoad");
        InputName = ScreenElements.Required<TextInput>(root, "InputName");
        _status = root.FindByName("TextStatus")?.GetComponent<Text>();
        // While the provider's page is open in the browser: a note and a way back.
        _panelBrowser = root.FindByName("PanelBrowser");
        _panelBrowser?.SetActive(false);
        if (_panelBrowser?.FindByName("ButtonCancel")?.GetComponent<Button>() is { } cancel)
            cancel.OnClick.AddListener(() => SignIn.CancelLogIn());

        // The launch sequence runs as the controller is built on its screen.
        // A clock-seconds seed would give only 60 possible deals: seed from the system's entropy unless a run is
        // to be replayed.
        if (_services.Context.Random is GameRandom random)
            random.Reseed(_services.Settings.Seed ?? GameRandom.FromEntropy().Seed);
        panelLoad.SetActive(true);
        _services.Rooms.Connected += OnConnectedToMaster;
        var refused = _services.RunState.NameRefused;
        _services.RunState.NameRefused = null;
        if (refused is not null && _status is not null)
            _status.Value = ConnectionTexts.NameTaken(refused);
        if (_services.Rooms.IsConnected)
            _services.Context.Loop.Post(OnConnectedToMaster);
        // Back for another name: connecting with the refused one would only be refused again.
        else if (refused is null)
            _services.Rooms.Connect(LobbySettings.GameVersion, Profile.GetCurrentNamey());
        SignIn.Init(InitCallback);
        logIn.OnClick.AddListener(OnLoginFacebook);
        if (logIn.Element.GetComponentInChildren<Text>() is { } label)
        {
            // A sign-in with no provider behind it cannot work: it says so and cannot be pressed.
            if (!SignIn.IsConfigured)
            {
                logIn.Interactable = false;
                label.Value = NotConfiguredSignIn.Message;
                label.Color = label.Color with { A = 0.5f };
            }
            else if (SignIn.ButtonText is { } text)
            {
                label.Value = text;
            }
        }
        logGuest.OnClick.AddListener(OnLoginGuest);
        InputName.OnEndEdit.AddListener(SaveNewName);
        // The name field is ready for typing at once, with a returning guest's name in it.
        if (Profile.GetFacebookId().Length == 0 && Profile.GetCurrentNamey() is { Length: > 0 } known && known != PlayerSave.FreshName)
            InputName.SetTextWithoutNotify(known);
        FocusName();
        Profile.ClearMoneyBeforeGame();
        var leaderboard = _services.Leaderboard;
        if (!leaderboard.IsAuthenticated)
            leaderboard.Authenticate(ok => _log.LogInformation("Leaderboard: {Outcome}", ok ? "signed in" : "sign-in failed"));
    }

    public Button logIn { get; }
    public Button logGuest { get; }
    public Element panelLoad { get; }
    public TextInput InputName { get; }

    private PlayerSave Profile => _services.Profile;
    private ISignInService SignIn => _services.SignIn;

    /// <summary>Signs in at once as the named guest (the command line's guest flag).</summary>
    public void SignInAsGuest(string name)
    {
        InputName.SetTextWithoutNotify(name);
        SaveNewName(name);
    }

    /// <summary>Plays as a guest under the name in the field; with none there yet, the field waits for one.</summary>
    public void OnLoginGuest()
    {
        if (InputName.Text.Trim().Length > 0)
        {
            SaveNewName(InputName.Text);
            return;
        }
        FocusName();
    }

    private void FocusName()
    {
        InputName.Element.SetActive(true);
        if (_services.FocusInput is { } focus)
            focus(InputName);
        else
            InputName.ActivateInput();
    }

    // The guest keeps no sign-in of an earlier run.
    private void EnterAsGuest()
    {
        logGuest.Interactable = false;
        SignIn.LogOut();
        Profile.SaveFacebookId("");
        _services.RunState.Avatar = null;
    }

    /// <summary>End of editing of the name entry.</summary>
    public void SaveNewName(string newName)
    {
        if (_disposed || _leaving)
            return;
        newName = (newName ?? "").Trim();
        if (newName.Length == 0)
        {
            FocusName();
            return;
        }
        EnterAsGuest();
        Profile.SaveNewName(newName);
        LoadSceneMainMenu();
    }

    public void OnLoginFacebook()
    {
        logIn.Interactable = false;
        logGuest.Interactable = false;
        panelLoad.SetActive(true);
        if (SignIn.IsLoggedIn)
        {
            // The service knows whom its kept login is for; the profile may hold no id, or another player's.
            if (SignIn.UserId.Length > 0 && SignIn.UserId != Profile.GetFacebookId())
                Profile.SaveFacebookId(SignIn.UserId);
            QueryProfile(Profile.GetFacebookId());
            return;
        }
        if (SignIn.UsesBrowser && _panelBrowser is not null)
        {
            panelLoad.SetActive(false);
            _panelBrowser.SetActive(true);
        }
        SignIn.LogInWithReadPermissions(ReadPermissions, AuthCallback);
    }

    public void AuthCallback(SignInResult result)
    {
        if (_disposed)
            return;
        _panelBrowser?.SetActive(false);
        if (!SignIn.IsLoggedIn || !result.Succeeded)
        {
            _log.LogWarning("Sign-in: {Error}", result.Error ?? "no user signed in");
            // Both ways in stay open after a failed or cancelled sign-in.
            logIn.Interactable = true;
            logGuest.Interactable = true;
            panelLoad.SetActive(false);
            if (_status is not null)
                _status.Value = result.Error ?? "Sign-in was cancelled";
            return;
        }
        foreach (var permission in result.GrantedPermissions)
            _log.LogInformation("Permission: {Permission}", permission);
        Profile.SaveFacebookId(SignIn.UserId);
        QueryProfile(SignIn.UserId);
    }

    public void NameCallBack(SignInQueryResult result)
    {
        if (result.Error is null && result.Values.TryGetValue("first_name", out var firstName) && firstName.Length > 0)
            Profile.SaveNewName(firstName);
        else
            _log.LogWarning("First name query failed: {Error}", result.Error);
    }

    public void AvatarCallBack(SignInQueryResult result)
    {
        if (_disposed)
            return;
        _services.RunState.Avatar = result.Texture;
        LoadSceneMainMenu();
    }

    public void InitCallback()
    {
        if (_disposed)
            return;
        if (!SignIn.IsInitialized)
        {
            _log.LogWarning("The sign-in service failed to initialise");
            return;
        }
        panelLoad.SetActive(false);
        SignIn.ActivateApp();
    }

    public void LoadSceneMainMenu()
    {
        if (_leaving)
            return;
        _leaving = true;
        panelLoad.SetActive(true);
        // A refused name is no server trouble: the name now chosen is tried at once.
        if (_services.Reconnect.LastCause == DisconnectCause.NicknameTaken)
            _services.Reconnect.Reset();
        Profile.ClearMoneyBeforeGame();
        var rooms = _services.Rooms;
        // The room service knows the player by the name given at connect; a new name needs a new connection,
        // which the lobby makes.
        if (rooms.State != Rooms.Client.ClientState.Disconnected
            && (rooms.Nickname != Profile.GetCurrentNamey() || _services.IdentityChanged?.Invoke() == true))
        {
            rooms.Disconnect();
        }
        _services.Screens.LoadScreen(GameScreenFiles.LobbyScreen);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _services.Rooms.Connected -= OnConnectedToMaster;
        _services.Context.Loop.Release(this);
    }

    private void QueryProfile(string userId)
    {
        SignIn.Query(NameQuery, NameCallBack);
        SignIn.Query(userId + PictureQuerySuffix, AvatarCallBack);
    }

    private void OnConnectedToMaster()
    {
        if (_disposed)
            return;
        if (SignIn.IsInitialized)
        {
            panelLoad.SetActive(false);
            SignIn.ActivateApp();
            return;
        }
        var clock = _services.Context.Clock;
        SignIn.Init(InitCallback, hidden => clock.TimeScale = hidden ? 0 : 1);
    }
}
