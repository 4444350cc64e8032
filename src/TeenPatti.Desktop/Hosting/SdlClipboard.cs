using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Hosting;

/// <summary>The system clipboard for text inputs and the share button.</summary>
public sealed class SdlClipboard : IClipboard
{
    public string? GetText()
    {
        string text = Clipboard.Read();
        return text.Length == 0 ? null : text;
    }

    public void SetText(string text) => Clipboard.Write(text);
}
