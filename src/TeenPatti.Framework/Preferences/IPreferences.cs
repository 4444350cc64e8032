namespace TeenPatti.Framework.Preferences;

/// <summary>The key-value preferences store: integers and strings by key.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Makes every value set so far durable.</summary>
    void Save();
}
