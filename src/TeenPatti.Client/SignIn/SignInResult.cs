namespace TeenPatti.Client.SignIn;

/// <summary>The end of a login: an error text, or the granted permissions.</summary>
public sealed record SignInResult(string? Error, IReadOnlyList<string> GrantedPermissions)
{
    public bool Succeeded => Error is null;

    public static SignInResult Failed(string error) => new(error, []);
}
