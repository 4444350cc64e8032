using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace TeenPatti.Framework.Preferences;

/// <summary>
/// Preferences kept in <c>preferences.json</c> in a folder, as <c>{"ints":{...},"strings":{...}}</c>.
/// Every write replaces the file atomically: a temporary file in the same folder is written and flushed to
/// disk, then renamed over the store, so a crash leaves either the old or the new store, never a broken one.
/// Writes are write-through, or, when a <c>deferFlush</c> is given (the game loop's post), coalesced: the first
/// change of a frame asks for one flush at the start of the next frame; <see cref="Save"/> flushes at once.
/// A store that cannot be read is moved aside as <c>preferences.json.corrupt-&lt;UTC time&gt;</c>, logged once,
/// and the game starts with an empty store. Game thread only.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    /// <summary>Name of the store file inside <see cref="Folder"/>.</summary>
    public const string FileName = "preferences.json";
    private const string TempSuffix = ".tmp";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly ILogger _log;
    private readonly TimeProvider _time;
    private readonly Action<Action>? _deferFlush;
    private bool _flushRequested;
    private long _tempCounter;

    /// <param name="folder">Folder of the store; created when missing.</param>
    /// <param name="logger">Receives the corrupt-store warning and write errors.</param>
    /// <param name="time">Names the file of a corrupt store; the system clock when omitted.</param>
    /// <param name="deferFlush">Runs a flush later on the game thread; write-through when omitted.</param>
    public FilePreferences(string folder, ILogger? logger = null, TimeProvider? time = null, Action<Action>? deferFlush = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        _log = logger ?? NullLogger.Instance;
        _time = time ?? TimeProvider.System;
        _deferFlush = deferFlush;
        Directory.CreateDirectory(Folder);
        RemoveLeftoverTempFiles();
        Load();
    }

    /// <summary>The user's config folder for the game (<c>~/.config/TeenPatti</c> on Linux).</summary>
    public static string DefaultFolder
        => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "TeenPatti");

    /// <summary>Absolute path of the folder that holds the store.</summary>
    public string Folder { get; }

    /// <summary>Absolute path of the store file, <see cref="FileName"/> in <see cref="Folder"/>.</summary>
    public string FilePath { get; }

    /// <summary>True while some change has not reached the disk yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Called between writing the temporary file and renaming it over the store; tests make it throw to act out a crash.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _strings.Remove(key);
        _ints[key] = value;
        Changed();
    }

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _ints.Remove(key);
        _strings[key] = value;
        Changed();
    }

    /// <inheritdoc/>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.Remove(key) | _strings.Remove(key)) Changed();
    }

    /// <summary>Writes any pending change to disk now.</summary>
    public void Save() => Flush();

    private void Changed()
    {
        IsDirty = true;
        if (_deferFlush is null)
        {
            Flush();
        }
        else if (!_flushRequested)
        {
            _flushRequested = true;
            _deferFlush(() =>
            {
                _flushRequested = false;
                Flush();
            });
        }
    }

    private void Flush()
    {
        if (!IsDirty) return;
        string temp = Path.Combine(Folder, $"{FileName}.{Environment.ProcessId}-{++_tempCounter}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept dirty: the next change or Save tries again.
            _log.LogError(e, "Could not write the preferences store {Path}", FilePath);
            TryDelete(temp);
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("ints");
            foreach (var key in _ints.Keys.Order(StringComparer.Ordinal)) json.WriteNumber(key, _ints[key]);
            json.WriteEndObject();
            json.WriteStartObject("strings");
            foreach (var key in _strings.Keys.Order(StringComparer.Ordinal)) json.WriteString(key, _strings[key]);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError(e, "Could not read the preferences store {Path}; starting with an empty store", FilePath);
            return;
        }
        if (!TryParse(bytes, out string? problem))
        {
            _ints.Clear();
            _strings.Clear();
            string? aside = MoveAside();
            _log.LogWarning("The preferences store {Path} could not be read ({Problem}); it was moved to {Aside} and the game starts with an empty store",
                FilePath, problem, aside ?? "(could not be moved)");
        }
    }

    private bool TryParse(byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("the root is not an object", out problem);
            foreach (var section in root.EnumerateObject())
            {
                if (section.Name is not ("ints" or "strings")) continue;
                if (section.Value.ValueKind != JsonValueKind.Object) return Fail($"\"{section.Name}\" is not an object", out problem);
                bool ints = section.Name == "ints";
                foreach (var item in section.Value.EnumerateObject())
                {
                    if (ints)
                    {
                        if (item.Value.ValueKind != JsonValueKind.Number || !item.Value.TryGetInt32(out int number))
                            return Fail($"\"{item.Name}\" is not a 32-bit integer", out problem);
                        _ints[item.Name] = number;
                    }
                    else
                    {
                        if (item.Value.ValueKind != JsonValueKind.String) return Fail($"\"{item.Name}\" is not a string", out problem);
                        _strings[item.Name] = item.Value.GetString()!;
                    }
                }
            }
            foreach (var key in _ints.Keys)
                if (_strings.ContainsKey(key)) return Fail($"\"{key}\" is both an integer and a string", out problem);
            return true;
        }
        catch (JsonException e)
        {
            return Fail(e.Message, out problem);
        }
    }

    private static bool Fail(string reason, out string? problem)
    {
        problem = reason;
        return false;
    }

    private string? MoveAside()
    {
        string stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError(e, "Could not move the unreadable preferences store {Path} aside", FilePath);
            return null;
        }
    }

    private void RemoveLeftoverTempFiles()
    {
        // What a crash between writing and renaming leaves behind; the store itself is still whole.
        foreach (var leftover in Directory.EnumerateFiles(Folder, FileName + ".*" + TempSuffix)) TryDelete(leftover);
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogDebug(e, "Could not delete {Path}", path);
        }
    }
}
