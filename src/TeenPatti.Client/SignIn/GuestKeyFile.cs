using TeenPatti.Leaderboard;

namespace TeenPatti.Client.SignIn;

/// <summary>
/// The guest's identity: a random key made once and kept in the profile folder (owner-only), sent to the room
/// server so that nobody else can play, or post scores, as this guest.
/// </summary>
public sealed class GuestKeyFile(string folder)
{
    public const string FileName = "guest.key";

    private string? _key;

    public string Path { get; } = System.IO.Path.Combine(folder, FileName);

    /// <summary>The kept key, made and stored on first use; a key that cannot be stored lasts for this run.</summary>
    public string Key()
    {
        if (_key is not null)
            return _key;
        try
        {
            string stored = File.ReadAllText(Path).Trim();
            if (PlayerKeys.IsGuestKey(stored))
                return _key = stored;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // None yet: made below.
        }
        _key = PlayerKeys.NewGuestKey();
        try
        {
            RefreshTokenFile.WriteOwnerOnly(Path, _key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only profile: this run keeps the key in memory.
        }
        return _key;
    }
}
