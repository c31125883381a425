using System.Runtime.InteropServices;

namespace Tessera.Platform;

/// <summary>
/// The Windows program is built as a windowed one, so that Explorer opens no
/// console window beside it. Started from a terminal, it writes to that
/// terminal's console instead (the version, the help, a headless run's log,
/// the reasons a command fails), unless its output already goes somewhere,
/// as into a pipe or a file. Started from Explorer there is no console to
/// take: the log goes to the log file only, and what would have gone to
/// standard error is shown in a message box (<see cref="ErrorBox"/>).
/// </summary>
public static partial class ParentConsole
{
    const int ParentProcess = -1;
    const int StandardOutput = -11;
    const uint FileTypeDisk = 1, FileTypePipe = 3;

    /// <summary>Takes the terminal's console where there is one; whether the output reaches anyone (always, off Windows).</summary>
    public static bool Attach()
    {
        if (!OperatingSystem.IsWindows()) return true;
        var output = GetStdHandle(StandardOutput);
        var given = output != 0 && output != -1;
        if (given && GetFileType(output) is FileTypeDisk or FileTypePipe) return true;
        // Fails when the parent has no console, as from Explorer.
        return AttachConsole(ParentProcess) != 0 || given;
    }

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint file);

    [LibraryImport("kernel32.dll")]
    private static partial int AttachConsole(int processId);
}
