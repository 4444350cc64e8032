namespace TeenPatti.Game.Records;

/// <summary>The stored profile. Field order is the stored order; a missing key reads as an empty or zero field.</summary>
public sealed class PlayerSaveData
{
    /// <summary>Display name: the typed guest name or the first name from the sign-in.</summary>
    public string namePlayer = "";

    /// <summary>Sign-in user id; empty for a guest.</summary>
    public string idFacebook = "";

    /// <summary>Location text; nothing sets it.</summary>
    public string location = "";

    /// <summary>Coin balance.</summary>
    public int moneyPlayer;

    /// <summary>The balance when the player last created or joined a room; 0 for no game since launch.</summary>
    public int moneyPlayerBeforeGame;

    /// <summary>Stored and loaded, never changed.</summary>
    public int score;

    /// <summary>Experience points; the level is a hundredth of it.</summary>
    public int experience;

    /// <summary>A copy that shares nothing mutable with this one.</summary>
    public PlayerSaveData Clone() => (PlayerSaveData)MemberwiseClone();
}
