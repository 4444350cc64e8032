using Microsoft.Extensions.Logging;
using TeenPatti.Framework.Json;
using TeenPatti.Framework.Preferences;
using TeenPatti.Game.Json;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Profile;

/// <summary>The local player's profile for the whole run: one live instance per game client, reached through that
/// client's <see cref="ProfileRegistry"/>. Runs on the game thread only.</summary>
/// <remarks>"Stores" below means the whole record is written as JSON under <see cref="PreferenceKeys.SavePlayer"/>;
/// when it reaches the disk is the store's own policy. "Memory only" changes reach the store with the next storing
/// operation.</remarks>
public sealed class PlayerSave
{
    /// <summary>Balance of a fresh profile.</summary>
    public const int startMoney = 10000;

    /// <summary>Name of a fresh profile.</summary>
    public const string FreshName = "new player";

    private readonly IPreferences _preferences;
    private readonly ILogger _logger;
    private PlayerSaveData _playerSaveData = NewProfile();

    /// <summary>The variant of the table being entered; not stored.</summary>
    public eTable currentTable { get; set; } = eTable.None;

    internal PlayerSave(IPreferences preferences, ILogger logger)
    {
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
    }

    public int GetCurrentMoney() => _playerSaveData.moneyPlayer;

    public int GetMoneyBeforeGame() => _playerSaveData.moneyPlayerBeforeGame;

    /// <summary>The display name.</summary>
    public string GetCurrentNamey() => _playerSaveData.namePlayer;

    public string GetFacebookId() => _playerSaveData.idFacebook;

    public string GetLocation() => _playerSaveData.location;

    public int GetExp() => _playerSaveData.experience;

    /// <summary>Sets the balance; stores.</summary>
    public void SaveNewMoney(int newCountMoney)
    {
        _playerSaveData.moneyPlayer = newCountMoney;
        Store();
    }

    /// <summary>Sets the display name; stores.</summary>
    public void SaveNewName(string newName)
    {
        _playerSaveData.namePlayer = newName ?? "";
        Store();
    }

    /// <summary>Sets the sign-in id, empty for a guest; memory only.</summary>
    public void SaveFacebookId(string fcID) => _playerSaveData.idFacebook = fcID ?? "";

    /// <summary>Sets the location text; memory only.</summary>
    public void Savelocation(string _location) => _playerSaveData.location = _location ?? "";

    /// <summary>Remembers the balance on entering a room; memory only.</summary>
    public void SaveMoneyBeforeGame() => _playerSaveData.moneyPlayerBeforeGame = _playerSaveData.moneyPlayer;

    /// <summary>Forgets the balance on entering a room; memory only.</summary>
    public void ClearMoneyBeforeGame() => _playerSaveData.moneyPlayerBeforeGame = 0;

    /// <summary>The run of the room service the table being played is on, with its kind ("server:", "local:"); set on joining a room.</summary>
    public string TableService { get; set; } = "";

    /// <summary>Stakes of a hand the lost connection left undecided, and the service run it was played on.</summary>
    public (int Stakes, string Service)? HandInDoubt { get; private set; }

    /// <summary>True when the last table sent the player back before he had a seat, until the lobby has said so.</summary>
    public bool NoFreeSeat { get; set; }

    /// <summary>True once a hand was called off for a lost service, until the result panel has said so.</summary>
    public bool HandCalledOff { get; set; }

    /// <summary>The connection went in the middle of a hand: its stakes are kept aside until the service is reached again.</summary>
    public void SaveHandInDoubt(int stakes) =>
        HandInDoubt = (SaturatingMath.Add(HandInDoubt?.Stakes ?? 0, stakes), TableService);

    /// <summary>True when a hand is in doubt that a service of the same kind as <paramref name="service"/> can settle.</summary>
    public bool IsHandInDoubtOn(string service) => HandInDoubt is { } doubt && Kind(doubt.Service) == Kind(service);

    /// <summary>
    /// A service of the kind the hand was played on (<paramref name="service"/>) said what became of its table:
    /// lost with the run of the service that held it (<paramref name="tableLost"/>), nothing went on there, so the
    /// hand is void and its stakes come back, saved; otherwise the table went on without us and the stakes stay
    /// lost, as a leaver's. Another kind (offline play) cannot tell and keeps waiting. True when the hand was called off.
    /// </summary>
    public bool SettleHandInDoubt(string service, bool tableLost)
    {
        if (HandInDoubt is not { } doubt || !IsHandInDoubtOn(service))
            return false;
        HandInDoubt = null;
        if (!tableLost)
            return false;
        SaveNewMoney(SaturatingMath.Add(GetCurrentMoney(), doubt.Stakes));
        HandCalledOff = true;
        return true;
    }

    private static string Kind(string service) => service[..(service.IndexOf(':') + 1)];

    /// <summary>Adds experience for a won pot: a tenth of it below 1000 points, a hundredth up to 19999, a
    /// five-hundredth from 20000; nothing when that comes to less than one point. Memory only.</summary>
    public void AddExp(int totalBet)
    {
        int experience = _playerSaveData.experience;
        int divisor = experience < 1000 ? 10 : experience < 20000 ? 100 : 500;
        int gain = totalBet / divisor;
        if (gain >= 1)
            _playerSaveData.experience = SaturatingMath.Add(experience, gain);
    }

    /// <summary>Reads the stored profile; a first-time player, or a text that cannot be read, gets a fresh one.</summary>
    internal void Load()
    {
        string text = _preferences.GetString(PreferenceKeys.SavePlayer, "");
        if (text.Length == 0)
        {
            _playerSaveData = NewProfile();
            _logger.LogWarning("moneyPlayer: {Money}", _playerSaveData.moneyPlayer);
            return;
        }
        try
        {
            _playerSaveData = WireJson.Deserialize<PlayerSaveData>(text);
        }
        catch (WireFormatException e)
        {
            string backupKey = KeepUnreadableText(text);
            _playerSaveData = NewProfile();
            _logger.LogWarning(e, "The stored profile could not be read; it is kept under \"{BackupKey}\" and a fresh profile starts.", backupKey);
        }
    }

    private void Store()
    {
        _preferences.SetString(PreferenceKeys.SavePlayer, WireJson.Serialize(_playerSaveData));
    }

    /// <summary>Copies an unreadable profile text aside, never over an older, different one.</summary>
    private string KeepUnreadableText(string text)
    {
        string key = PreferenceKeys.SavePlayerCorrupt;
        for (int n = 1; _preferences.HasKey(key) && _preferences.GetString(key, "") != text; n++)
            key = $"{PreferenceKeys.SavePlayerCorrupt}.{n}";
        _preferences.SetString(key, text);
        return key;
    }

    private static PlayerSaveData NewProfile() => new()
    {
        namePlayer = FreshName,
        moneyPlayer = startMoney,
    };
}
