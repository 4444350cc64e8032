namespace TeenPatti.Framework.Preferences;

/// <summary>A preferences store that lives in memory only: tests and the headless simulator.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();

    /// <summary>How often <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
    }

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
    }

    /// <inheritdoc/>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _strings.Remove(key);
    }

    /// <summary>Counts the call in <see cref="SaveCount"/>; nothing is written anywhere.</summary>
    public void Save() => SaveCount++;
}
