namespace TeenPatti.Client.Ads;

/// <summary>The places of the game that show ads.</summary>
public static class AdLocation
{
    /// <summary>The home-screen location; the coin shop shows all its ads here.</summary>
    public const string HomeScreen = "Home Screen";
}
