using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace OreGuard.Desktop;

/// <summary>
/// The native libraries' own console lines: raylib's trace log and ALSA's complaints (there is no sound
/// card under a virtual screen or in CI). A normal start keeps them out of the console; the developer
/// setting OREGUARD_NATIVE_LOG=1 leaves them visible.
/// </summary>
public static unsafe class NativeLogs
{
    public const string DeveloperSetting = "OREGUARD_NATIVE_LOG";

    static bool alsaSilenced;

    public static bool verbose => Environment.GetEnvironmentVariable(DeveloperSetting) is "1" or "true";

    /// <summary>Applies the console policy; call before the window and the audio device open.</summary>
    public static void Apply()
    {
        if (verbose)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Info);
            return;
        }
        // raylib's own warnings (e.g. no playback device) repeat what the game already says in one line.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        SilenceAlsa();
    }

    static void SilenceAlsa()
    {
        if (alsaSilenced || !OperatingSystem.IsLinux()) return;
        // The audio library opens the same shared libasound, so its handler is ours.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Quiet);
        alsaSilenced = true;
    }

    // ALSA's handler is variadic; the fixed arguments are enough to ignore the call.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Quiet(nint file, int line, nint function, int err, nint fmt) { }
}
