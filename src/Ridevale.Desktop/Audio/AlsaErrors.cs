using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ridevale.Desktop.Audio;

/// <summary>
/// Holds back the lines ALSA prints while the sound device is being opened. On a machine without sound
/// it prints dozens of them about cards it cannot find; the game says once that there is no sound
/// instead. When a device does open, what was held back is written out after all, and ALSA's own
/// printing is back for the rest of the run.
/// </summary>
internal static unsafe class AlsaErrors
{
    private const int maxHeld = 200;
    private static readonly List<string> held = [];
    private static delegate* unmanaged[Cdecl]<nint, void> setHandler;
    private static bool looked;

    /// <summary>Starts holding back; false where there is no ALSA (another platform), and nothing changes.</summary>
    public static bool Hold()
    {
        if (!looked)
        {
            looked = true;
            if (OperatingSystem.IsLinux()
                && NativeLibrary.TryLoad("libasound.so.2", out var library)
                && NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
                setHandler = (delegate* unmanaged[Cdecl]<nint, void>)export;
        }
        if (setHandler == null)
            return false;
        lock (held)
            held.Clear();
        setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&OnError);
        return true;
    }

    /// <summary>Gives ALSA its own printing back and returns what it said meanwhile.</summary>
    public static IReadOnlyList<string> Release()
    {
        if (setHandler != null)
            setHandler(0);
        lock (held)
            return [.. held];
    }

    // ALSA's handler takes a printf format and its arguments; the arguments are left unread, so a line
    // keeps its placeholders, which is enough to tell what went wrong.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(nint file, int line, nint function, int error, nint format)
    {
        var text = $"ALSA {Marshal.PtrToStringUTF8(file)}:{line} ({Marshal.PtrToStringUTF8(function)}) {Marshal.PtrToStringUTF8(format)}";
        lock (held)
        {
            if (held.Count < maxHeld)
                held.Add(text);
        }
    }
}
