namespace TeenPatti.Client.Lobby;

/// <summary>What a visit to the lobby earns: nothing when the day's reward was already given, else coins and the
/// new count of consecutive days.</summary>
public readonly record struct DailyRewardGrant(bool IsDue, int Reward, int NewDaysConnected)
{
    public static DailyRewardGrant AlreadyGiven { get; } = new(false, 0, 0);
}
