using TeenPatti.Framework.UI;

namespace TeenPatti.Client.SignIn;

/// <summary>The answer to a user-data query: an error, or values by key and, for a picture, its texture.</summary>
public sealed record SignInQueryResult(string? Error, IReadOnlyDictionary<string, string> Values, ITextureHandle? Texture = null)
{
    public static SignInQueryResult Failed(string error) => new(error, new Dictionary<string, string>());
}
