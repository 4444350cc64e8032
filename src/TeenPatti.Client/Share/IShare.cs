namespace TeenPatti.Client.Share;

/// <summary>The share sheet: on a desktop the text goes to the clipboard.</summary>
public interface IShare
{
    /// <summary>Shares <paramref name="text"/>; true when it was handed on (copied).</summary>
    bool Share(string title, string text);
}
