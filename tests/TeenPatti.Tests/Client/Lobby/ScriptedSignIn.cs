/*
 * Plays the sign-in service in lobby tests: a test sets the results in advance, and the names of
 * the calls made are kept in order in Calls. Answers go through the post delegate instead of being
 * called back inline, so the caller gets them when post runs them. A login is answered from
 * LoginResult, or with UsesBrowser held in _pending until the test finishes or cancels it.
 */
using TeenPatti.Client.SignIn;
using TeenPatti.Framework.UI;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>A configured sign-in provider whose answers the test sets.</summary>
internal sealed class ScriptedSignIn(Action<Action> post) : ISignInService
{
    public bool IsConfigured => true;
    public bool IsInitialized { get; set; }
    public bool InitSucceeds { get; set; } = true;
    public bool IsLoggedIn { get; set; }
    public string UserId { get; set; } = "";
    public List<string> Calls { get; } = [];
    public Action<bool>? HideGame { get; private set; }
    public SignInResult LoginResult { get; set; } = SignInResult.Failed("cancelled");
    public string LoginUserId { get; set; } = "u-42";
    public Dictionary<string, SignInQueryResult> Answers { get; } = [];
    /// <summary>Logins wait in the "browser" until <see cref="CancelLogIn"/> or <see cref="FinishLogIn"/>.</summary>
    public bool UsesBrowser { get; set; }
    public string? ButtonText { get; set; }
    /// <summary>
    /// Null when no login is waiting.
    /// </summary>
    private Action<SignInResult>? _pending;

    public void CancelLogIn()
    {
        Calls.Add("Cancel");
        FinishLogIn(SignInResult.Failed("Sign-in was cancelled"));
    }

    public void FinishLogIn(SignInResult result)
    {
        // Emptied before the answer is posted, so finishing or cancelling twice answers the caller
        // once. Only the callback hears the result: IsLoggedIn and UserId stay as the test set
        // them, even after a success.
        var pending = _pending;
        _pending = null;
        if (pending is not null)
            post(() => pending(result));
    }

    public void Init(Action onInitComplete, Action<bool>? onHideGame = null)
    {
        Calls.Add("Init");
        HideGame = onHideGame;
        post(() =>
        {
            // Read when the posted action runs, so a test can still change InitSucceeds after Init
            // was called. The completion callback runs on failure too.
            IsInitialized = InitSucceeds;
            onInitComplete();
        });
    }

    public void ActivateApp() => Calls.Add("ActivateApp");

    public void LogOut()
    {
        Calls.Add("LogOut");
        IsLoggedIn = false;
        UserId = "";
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SignInResult> callback)
    {
        Calls.Add("LogIn " + string.Join(",", permissions));
        if (UsesBrowser)
        {
            _pending = callback;
            return;
        }
        // The result is fixed at the time of the call, while LoginUserId is read later, when the
        // posted answer runs.
        var result = LoginResult;
        post(() =>
        {
            if (result.Succeeded)
            {
                IsLoggedIn = true;
                UserId = LoginUserId;
            }
            callback(result);
        });
    }

    public void Query(string query, Action<SignInQueryResult> callback)
    {
        Calls.Add("Query " + query);
        // Looked up by the exact query text; a query the test gave no answer for fails instead of
        // throwing.
        var answer = Answers.TryGetValue(query, out var a) ? a : SignInQueryResult.Failed("no answer");
        post(() => callback(answer));
    }

    public static SignInQueryResult Picture(ITextureHandle texture) => new(null, new Dictionary<string, string>(), texture);
}
