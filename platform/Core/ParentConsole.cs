using System.Runtime.InteropServices;

namespace Tessera.Platform;

/// <summary>
/// The Windows program is built as a windowed one, so that Explorer opens no
/// console window beside it. Started from a terminal, it writes to that
/// terminal's console instead (the version, the help, a headless run's log,
/// the reasons a command fails), unless its output already goes somewhere,
/// as into a pipe or a file. Started from Explorer there is no console to
/// take, and the log goes to the log file only.
/// </summary>
public static partial class ParentConsole
{
    const int ParentProcess = -1;
    const int StandardOutput = -11;
    const uint FileTypeDisk = 1, FileTypePipe = 3;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        var output = GetStdHandle(StandardOutput);
        if (output != 0 && output != -1 && GetFileType(output) is FileTypeDisk or FileTypePipe) return;
        // Fails when the parent has no console, which leaves the output going nowhere, as intended.
        _ = AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint file);

    [LibraryImport("kernel32.dll")]
    private static partial int AttachConsole(int processId);
}
