using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Lobby;

/// <summary>What the launch screen and the lobby remember for one run of one game client, across screens.</summary>
public sealed class LobbyRunState
{
    /// <summary>True once the player answered the use-video question in this run, whatever the answer.</summary>
    public bool _chooseUseVideoChat { get; set; }

    /// <summary>The signed-in player's picture; none for a guest. Not stored.</summary>
    public ITextureHandle? Avatar { get; set; }

    /// <summary>The name the room service refused as already taken, for the launch screen to say so; null otherwise.</summary>
    public string? NameRefused { get; set; }
}
