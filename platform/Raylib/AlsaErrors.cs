using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessera.Platform.Raylib;

/// <summary>
/// On Linux, Raylib's audio goes through ALSA, whose library prints a few
/// dozen lines of configuration errors to standard error on a machine without
/// a sound card. The game reports a missing device itself, in one line, so
/// ALSA's printer is replaced by one that prints nothing.
/// </summary>
static unsafe class AlsaErrors
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Ignore);
    }

    /// <summary>ALSA's handler takes a format and its arguments; ignoring them all needs none of them.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
