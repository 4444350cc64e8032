namespace TeenPatti.Game.Records;

/// <summary>Participant kind carried by a player record.</summary>
public enum ePlayerType
{
    Empty = 0,
    Bot = 1,
    PlayerStartGame = 2,
    PlayerInRoom = 3,
}
