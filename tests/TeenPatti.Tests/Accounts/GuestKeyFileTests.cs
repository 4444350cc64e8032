/*
 * Runs GuestKeyFile on a temporary folder with no file, an empty file or one that holds no key,
 * and checks that the key it makes is valid, readable by its owner only and the same on the next
 * run.
 */
using TeenPatti.Client.SignIn;
using TeenPatti.Leaderboard;

namespace TeenPatti.Tests.Accounts;

public sealed class GuestKeyFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("profile-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a key")]
    public void A_guest_keeps_one_owner_only_key_across_runs_and_a_damaged_file_gets_a_new_one(string? before)
    {
        var path = Path.Combine(_folder, GuestKeyFile.FileName);
        if (before is not null)
            File.WriteAllText(path, before);

        string key = new GuestKeyFile(_folder).Key();
        Assert.True(PlayerKeys.IsGuestKey(key));
        // A new instance on the same folder plays the next run.
        Assert.Equal(key, new GuestKeyFile(_folder).Key());
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.NotEqual(PlayerKeys.ForGuest(key), PlayerKeys.ForGuest(PlayerKeys.NewGuestKey()));
        Assert.DoesNotContain(key, PlayerKeys.ForGuest(key));
    }
}
