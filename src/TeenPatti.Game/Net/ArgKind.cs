namespace TeenPatti.Game.Net;

/// <summary>The type of one remote-call argument on the wire.</summary>
public enum ArgKind
{
    Int,
    String,
}
