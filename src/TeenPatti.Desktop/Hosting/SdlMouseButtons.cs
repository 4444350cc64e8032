using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace TeenPatti.Desktop.Hosting;

/// <summary>
/// The left mouse button's presses and releases as SDL reports them, with their window positions. Polling the
/// button once a frame misses a tap shorter than a frame (touchpads); watching SDL's events misses none.
/// </summary>
public sealed class SdlMouseButtons : IDisposable
{
    public readonly record struct Change(int X, int Y, bool Down);

    private const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const byte LeftButton = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(nint userData, nint sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchCall(EventFilter filter, nint userData);

    private readonly ConcurrentQueue<Change> _changes = new();
    private readonly EventFilter _filter; // kept alive while SDL holds it
    private readonly WatchCall? _remove;

    private SdlMouseButtons(WatchCall add, WatchCall? remove)
    {
        _filter = OnEvent;
        _remove = remove;
        add(_filter, 0);
    }

    /// <summary>A watcher on SDL's event queue, or null when SDL is not there.</summary>
    public static SdlMouseButtons? TryCreate()
    {
        var add = SdlLibrary.Function<WatchCall>("SDL_AddEventWatch");
        return add is null ? null : new SdlMouseButtons(add, SdlLibrary.Function<WatchCall>("SDL_DelEventWatch"));
    }

    /// <summary>The changes since the last call, oldest first.</summary>
    public List<Change> Take()
    {
        var list = new List<Change>();
        while (_changes.TryDequeue(out var c)) list.Add(c);
        return list;
    }

    private int OnEvent(nint userData, nint e)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
        uint type = (uint)Marshal.ReadInt32(e, 0);
        if ((type == MouseButtonDown || type == MouseButtonUp) && Marshal.ReadByte(e, 16) == LeftButton)
            _changes.Enqueue(new Change(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24), type == MouseButtonDown));
        return 1;
    }

    public void Dispose() => _remove?.Invoke(_filter, 0);
}
