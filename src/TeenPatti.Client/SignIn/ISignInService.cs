namespace TeenPatti.Client.SignIn;

/// <summary>The sign-in provider the launch screen uses. Completions run on the game thread.</summary>
public interface ISignInService
{
    /// <summary>False until a provider is set up; the sign-in button then says so and guests go on.</summary>
    bool IsConfigured { get; }

    bool IsInitialized { get; }

    /// <summary>A login of an earlier run may still hold.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The signed-in user's id; empty when nobody is signed in.</summary>
    string UserId { get; }

    /// <summary>Starts the provider; <paramref name="onInitComplete"/> runs once. <paramref name="onHideGame"/>
    /// is told true when the provider's own screens cover the game and false when the game shows again.</summary>
    void Init(Action onInitComplete, Action<bool>? onHideGame = null);

    void ActivateApp();

    void LogOut();

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SignInResult> callback);

    /// <summary>A query of the provider's user data ("me?fields=first_name", "{id}/picture?width=50&amp;height=50").</summary>
    void Query(string query, Action<SignInQueryResult> callback);

    /// <summary>What the sign-in button says; null keeps the screen's own text.</summary>
    string? ButtonText => null;

    /// <summary>True when a login shows the provider's pages in the player's browser, outside the game.</summary>
    bool UsesBrowser => false;

    /// <summary>Gives up a login under way; its callback then reports the cancel.</summary>
    void CancelLogIn()
    {
    }
}
