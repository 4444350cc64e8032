namespace TeenPatti.Framework.Preferences;

/// <summary>The key-value preferences store: integers and strings by key.</summary>
public interface IPreferences
{
    /// <summary>The integer stored under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is missing or holds a string.</summary>
    int GetInt(string key, int defaultValue = 0);
    /// <summary>The string stored under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is missing or holds an integer.</summary>
    string GetString(string key, string defaultValue = "");
    /// <summary>Stores an integer under <paramref name="key"/>, replacing a string kept there; durable after <see cref="Save"/> at the latest.</summary>
    void SetInt(string key, int value);
    /// <summary>Stores a string under <paramref name="key"/>, replacing an integer kept there; durable after <see cref="Save"/> at the latest.</summary>
    void SetString(string key, string value);
    /// <summary>True when <paramref name="key"/> holds an integer or a string.</summary>
    bool HasKey(string key);
    /// <summary>Removes <paramref name="key"/> and its value, of either kind; nothing happens when it is missing.</summary>
    void DeleteKey(string key);

    /// <summary>Makes every value set so far durable.</summary>
    void Save();
}
