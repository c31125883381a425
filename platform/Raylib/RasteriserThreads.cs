using System.Runtime.InteropServices;

namespace Tessera.Platform.Raylib;

/// <summary>
/// How many threads Mesa's software rasteriser (llvmpipe) draws with. By
/// default it starts one per processor, and at this game's window sizes most
/// of them cost more in handing the work over than they draw. One costs the
/// least but leaves the least margin in full screen on a large monitor, where
/// a slower processor falls behind with it first; two cost little more. The number is set before the
/// OpenGL context is made, only where the player has not set
/// <c>LP_NUM_THREADS</c> themselves. Only the software rasteriser reads it, so
/// it is set without first asking which renderer the context will get: on a
/// graphics card nothing changes. Set for this process alone, not for the
/// programs it starts (the browser an address opens in).
/// </summary>
public static partial class RasteriserThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>The number the measurements favour, never more than the processors.</summary>
    public static int Default => Math.Min(Preferred, Environment.ProcessorCount);

    const int Preferred = 2;

    /// <summary>Sets the number where the player has not (on Linux, where the software rasteriser is Mesa's).</summary>
    public static void Choose()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is { Length: > 0 }) return;
        // The runtime's own environment is a copy that native code does not see: the C library's is what the driver reads.
        setenv(Variable, $"{Default}", 0);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
