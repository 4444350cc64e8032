using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Table;

/// <summary>The social graph's picture query, as the seat view uses it: a GET of a graph path, answered later on the game thread.</summary>
public interface IAvatarQuery
{
    /// <summary>Asks for <paramref name="graphPath"/>; <paramref name="answer"/> gets the answer's texture (null when it carried none).</summary>
    void Get(string graphPath, Action<ITextureHandle?> answer);
}
