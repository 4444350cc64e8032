/*
 * Reaches the clipboard through SDL functions that are looked up by name on first use and then
 * kept. A function that was not found stays null, so reading gives empty text and writing gives
 * false instead of throwing.
 */
using System.Runtime.InteropServices;

namespace TeenPatti.Desktop.Hosting;

/// <summary>The system clipboard through SDL (no helper programs needed on X11 or Wayland).</summary>
public static class Clipboard
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetText();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Free(nint memory);

    private static readonly Lazy<(GetText? Get, SetText? Set, Free? Free)> Calls = new(() => (
        SdlLibrary.Function<GetText>("SDL_GetClipboardText"),
        SdlLibrary.Function<SetText>("SDL_SetClipboardText"),
        SdlLibrary.Function<Free>("SDL_free")));

    /// <summary>The clipboard's text, or empty.</summary>
    public static string Read()
    {
        var (get, _, free) = Calls.Value;
        if (get is null) return "";
        nint p = get();
        if (p == 0) return "";
        // PtrToStringUTF8 copies the text into a managed string, so SDL's buffer can be released
        // afterwards, even when the copy throws.
        try { return Marshal.PtrToStringUTF8(p) ?? ""; }
        finally { free?.Invoke(p); }
    }

    /// <summary>
    /// SDL reports success as 0.
    /// </summary>
    public static bool Write(string text) => Calls.Value.Set is { } set && set(text) == 0;
}
