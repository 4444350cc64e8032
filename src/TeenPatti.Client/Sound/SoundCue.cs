namespace TeenPatti.Client.Sound;

/// <summary>The moments of play that make a sound.</summary>
public enum SoundCue
{
    Deal,
    ChipToPot,
    ChipToWinner,
    YourTurn,
    TimerLow,
    Pack,
    SideShowAsked,
    Win,
    Lose,
    Click,
}
