namespace TeenPatti.Game.Rules;

/// <summary>The table variant; the names also appear in room names and table pictures.</summary>
public enum eTable
{
    /// <summary>No variant: set after a failed join; a table set up with it has no limits.</summary>
    None = 0,
    Standard = 1,
    /// <summary>No blind, chaal or pot limit.</summary>
    NoLimit = 2,
    /// <summary>Every player's third card becomes a joker.</summary>
    Joker = 3,
    /// <summary>Standard rules at a table reached by invitation; no bots.</summary>
    Private = 4,
    /// <summary>The lower hand wins side shows and shows.</summary>
    Muflis = 5,
    /// <summary>Aces, Kings, Fours and Sevens are wild.</summary>
    Ak47 = 6,
    /// <summary>A 20-card deck of Aces, Tens, Jacks, Queens and Kings.</summary>
    Royal = 7,
    /// <summary>Players never look at their cards.</summary>
    PotBlind = 8,
    /// <summary>Andar Bahar at the same kind of table.</summary>
    AndarBahar = 9,
}
