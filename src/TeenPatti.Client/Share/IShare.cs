namespace TeenPatti.Client.Share;

/// <summary>The share sheet: on a desktop the text goes to the clipboard.</summary>
public interface IShare
{
    /// <summary>Shares <paramref name="text"/>; true when it was handed on (copied).</summary>
    bool Share(string title, string text);

    /// <summary>Shares <paramref name="text"/> under <paramref name="subject"/> (a mail's subject); the clipboard has no use for it.</summary>
    bool Share(string subject, string title, string text) => Share(title, text);
}
