using System.Runtime.InteropServices;

namespace TeenPatti.Desktop.Hosting;

/// <summary>The SDL library that MonoGame's desktop package loads, for the few calls MonoGame does not wrap.</summary>
public static class SdlLibrary
{
    private static readonly Lazy<nint> Handle = new(Load);

    /// <summary>A function of SDL as a delegate, or null when SDL or the function is missing.</summary>
    public static T? Function<T>(string name) where T : Delegate =>
        Handle.Value != 0 && NativeLibrary.TryGetExport(Handle.Value, name, out var f) ? Marshal.GetDelegateForFunctionPointer<T>(f) : null;

    private static nint Load()
    {
        // Same soname as the copy already in the process, so the loader returns that one.
        string[] candidates =
        [
            "libSDL2-2.0.so.0",
            Path.Combine(AppContext.BaseDirectory, "libSDL2-2.0.so.0"),
            Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0"),
            "SDL2.dll",
            "libSDL2-2.0.0.dylib",
        ];
        foreach (var name in candidates)
            if (NativeLibrary.TryLoad(name, out var handle)) return handle;
        return 0;
    }
}
