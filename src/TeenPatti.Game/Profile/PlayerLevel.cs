namespace TeenPatti.Game.Profile;

/// <summary>The level shown for an amount of experience: a hundred points a level.</summary>
public static class PlayerLevel
{
    /// <summary>Experience points in one level.</summary>
    public const int PointsPerLevel = 100;

    /// <summary>The level: experience divided by 100, truncated.</summary>
    public static int FromExperience(int experience) => experience / PointsPerLevel;

    /// <summary>Points within the current level, out of <see cref="PointsPerLevel"/>.</summary>
    public static int Progress(int experience) => experience % PointsPerLevel;
}
