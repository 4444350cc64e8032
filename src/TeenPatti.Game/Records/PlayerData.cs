using System.Text.Json.Serialization;
using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Records;

/// <summary>
/// One participant's record as one client holds it. Public fields in wire order: the JSON form names every
/// member exactly as the field, so neither the names nor their order may change.
/// </summary>
public sealed class PlayerData
{
    public ePlayerType playerType;
    public eCombination currentCombination;
    public int Money;
    public int step;
    public int currentBootPlayer;
    public int experience;
    public bool IsDoubleBoot;
    public bool IsSeenCard;
    public bool IsLocalPlayer;
    public bool IsPacked;
    public string NamePlayer = "";
    public string FacebookId = "";
    public string Location = "";
    public CardData[] currentCards = [];
    public bool IsBot;
    public int BlindCount;
    public uint ID;
    public bool IsVideo;
    public bool IsFinished;
    public int AndarBet;
    public int BaharBet;

    /// <summary>Whether this participant is dealt into the running hand and has not packed.</summary>
    [JsonIgnore]
    public bool IsStillInHand => playerType == ePlayerType.PlayerStartGame && !IsPacked;

    /// <summary>A deep copy: the cards array is not shared.</summary>
    public PlayerData Clone()
    {
        var copy = (PlayerData)MemberwiseClone();
        copy.currentCards = (CardData[])currentCards.Clone();
        return copy;
    }
}
