/*
 * Puts the shared text on the clipboard and counts it as shared only when reading the clipboard
 * back gives exactly the same text.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Share;

/// <summary>Shares by copying the text to the clipboard.</summary>
public sealed class ClipboardShare : IShare
{
    private readonly IClipboard _clipboard;
    private readonly ILogger _log;

    public ClipboardShare(IClipboard clipboard, ILogger? logger = null)
    {
        _clipboard = clipboard ?? throw new ArgumentNullException(nameof(clipboard));
        _log = logger ?? NullLogger.Instance;
    }

    public bool Share(string title, string text)
    {
        // A clipboard that throws is logged and reported as false; of the exceptions,
        // OutOfMemoryException alone passes on to the caller.
        try
        {
            _clipboard.SetText(text);
            return _clipboard.GetText() == text;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.LogWarning(e, "Could not copy \"{Title}\" to the clipboard", title);
            return false;
        }
    }
}
