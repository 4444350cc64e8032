namespace TeenPatti.Client.SignIn;

/// <summary>Sign-in while no provider is set up: ready at once, and every login fails with <see cref="Message"/>.</summary>
public sealed class NotConfiguredSignIn : ISignInService
{
    /// <summary>What the sign-in button shows.</summary>
    public const string Message = "Sign-in is not set up";

    private readonly Action<Action> _post;

    /// <param name="post">Queues a completion on the game thread.</param>
    public NotConfiguredSignIn(Action<Action> post) => _post = post ?? throw new ArgumentNullException(nameof(post));

    public bool IsConfigured => false;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => false;

    public string UserId => "";

    public void Init(Action onInitComplete, Action<bool>? onHideGame = null)
    {
        IsInitialized = true;
        _post(onInitComplete);
    }

    public void ActivateApp()
    {
    }

    public void LogOut()
    {
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SignInResult> callback) =>
        _post(() => callback(SignInResult.Failed(Message)));

    public void Query(string query, Action<SignInQueryResult> callback) =>
        _post(() => callback(SignInQueryResult.Failed(Message)));
}
