using System.Globalization;

namespace TeenPatti.Client.Lobby;

/// <summary>The texts of the after-game panel and of its share.</summary>
public static class AfterGameTexts
{
    /// <summary>Title of the shared result.</summary>
    public const string ShareTitle = "Kavrell";

    /// <summary>The result line when the room service went away in the middle of a hand.</summary>
    public const string CalledOff = "Hand called off: connection lost";

    /// <summary>The balance change of the last game, saturating instead of wrapping.</summary>
    public static int Difference(int currentMoney, int moneyBeforeGame) =>
        (int)Math.Clamp((long)currentMoney - moneyBeforeGame, int.MinValue, int.MaxValue);

    /// <summary>"Win money 250", or "Lose money -100"; no change reads "Lose money 0".</summary>
    public static string ResultLine(int difference) =>
        (difference >= 1 ? "Win money " : "Lose money ") + difference.ToString(CultureInfo.InvariantCulture);

    public static string ShareDescription(int difference) =>
        "I played in Kavrell and won " + difference.ToString(CultureInfo.InvariantCulture);
}
