using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Records;

/// <summary>
/// The table engine's round state. Public fields in wire order ("SyncRoom" carries it as JSON named by field).
/// </summary>
public sealed class ManagerInfo
{
    public int currentPlayerStep;
    public int totalPot;
    public int currentStake;
    public int currentPlayerStepID;
    public bool isStartedGame;
    public bool isGivingCards;
    public int playerIdStartedSideShow;
    public int CurrentGameStep;
    public CardData JokerCard;
    public List<CardData>? AndarCards;
    public List<CardData>? BaharCards;

    /// <summary>A deep copy: the card lists are not shared.</summary>
    public ManagerInfo Clone()
    {
        var copy = (ManagerInfo)MemberwiseClone();
        copy.AndarCards = AndarCards is null ? null : [.. AndarCards];
        copy.BaharCards = BaharCards is null ? null : [.. BaharCards];
        return copy;
    }
}
