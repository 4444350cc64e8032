using System.Security.Cryptography;
using Microsoft.IdentityModel.Tokens;

namespace TeenPatti.RoomServer.Accounts;

/// <summary>
/// The provider's signing and encryption keys: from the settings, or development keys generated once into the
/// key folder (owner-only files) so that tokens outlive a restart, or on a cluster into its Redis, so that every
/// node signs and seals with the same ones. Never written into the repository.
/// </summary>
public static class AccountKeys
{
    private const string SigningFile = "signing-key.pem";
    private const string EncryptionFile = "encryption-key.b64";

    public static RsaSecurityKey Signing(AccountOptions options, string contentRoot, SharedAccounts? shared = null)
    {
        static string Create()
        {
            using var fresh = RSA.Create(2048);
            return fresh.ExportPkcs8PrivateKeyPem();
        }

        string pem = options.SigningKey.Length > 0
            ? options.SigningKey
            : shared?.KeyText(SigningFile, Create) ?? ReadOrCreate(contentRoot, options.KeyFolder, SigningFile, Create);
        var rsa = RSA.Create();
        rsa.ImportFromPem(pem);
        return new RsaSecurityKey(rsa);
    }

    public static SymmetricSecurityKey Encryption(AccountOptions options, string contentRoot, SharedAccounts? shared = null)
    {
        static string Create() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

        string text = options.EncryptionKey.Length > 0
            ? options.EncryptionKey
            : shared?.KeyText(EncryptionFile, Create) ?? ReadOrCreate(contentRoot, options.KeyFolder, EncryptionFile, Create);
        byte[] key = Convert.FromBase64String(text.Trim());
        if (key.Length != 32)
            throw new InvalidOperationException("Accounts:EncryptionKey must be 32 bytes in base64.");
        return new SymmetricSecurityKey(key);
    }

    private static string ReadOrCreate(string contentRoot, string folder, string file, Func<string> create)
    {
        string dir = Path.IsPathRooted(folder) ? folder : Path.Combine(contentRoot, folder);
        string path = Path.Combine(dir, file);
        if (File.Exists(path))
            return File.ReadAllText(path);
        Directory.CreateDirectory(dir);
        // Written whole under a temporary name, then moved in: a server starting beside this one never reads half a key.
        string temp = Path.Combine(dir, $"{file}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        var owner = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            owner.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(temp, System.Text.Encoding.UTF8, owner))
            writer.Write(create());
        try
        {
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another server in the same folder made it first: use that one.
            File.Delete(temp);
        }
        return File.ReadAllText(path);
    }
}
