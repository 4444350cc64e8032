using System.Runtime.InteropServices;

namespace TeenPatti.Desktop.Hosting;

/// <summary>Hands freed native heap memory (the driver's copies of the painted pixels) back to the system.</summary>
public static class NativeMemory
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int MallocTrim(nuint pad);

    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        // glibc only; elsewhere there is nothing to call.
        if (NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out var f))
            Marshal.GetDelegateForFunctionPointer<MallocTrim>(f)(0);
    }
}
