namespace TeenPatti.Client.SignIn;

/// <summary>
/// The refresh token of the last login, in the profile folder and readable by its owner only, so a later run may
/// still be signed in. Kept apart from the preferences file, which is not secret.
/// </summary>
public sealed class RefreshTokenFile(string folder)
{
    public const string FileName = "signin.token";

    public string Path { get; } = System.IO.Path.Combine(folder, FileName);

    public string? Read()
    {
        try
        {
            string text = File.ReadAllText(Path).Trim();
            return text.Length > 0 ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes through a temporary file created owner-only, so the token is never readable by others, even half-written.</summary>
    public void Write(string token) => WriteOwnerOnly(Path, token);

    internal static void WriteOwnerOnly(string path, string token)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        File.Delete(temp);
        var owner = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            owner.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(temp, System.Text.Encoding.UTF8, owner))
            writer.Write(token);
        File.Move(temp, path, overwrite: true);
    }

    public void Delete()
    {
        try
        {
            File.Delete(Path);
        }
        catch (IOException)
        {
            // Gone already or in use: the next login overwrites it.
        }
    }
}
