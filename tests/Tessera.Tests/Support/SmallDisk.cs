using System.Diagnostics;

namespace Tessera.Tests.Support;

/// <summary>
/// A real, tiny file system (tmpfs) mounted in a fresh folder, for tests of a
/// disk that runs out of room: <see cref="Fill"/> takes the room that is left,
/// <see cref="Free"/> gives it back. Mounting needs root on Linux; elsewhere
/// <see cref="TryMount"/> answers null and the test skips. <see cref="Mount"/>
/// mounts anything else over a path the same way (a device over a file).
/// </summary>
public sealed class SmallDisk : IDisposable
{
    SmallDisk(string path) => Path = path;

    public string Path { get; }

    string Filler => System.IO.Path.Combine(Path, "filler");

    public static SmallDisk? TryMount(int kilobytes)
    {
        var path = Directory.CreateTempSubdirectory("tessera-small-disk-").FullName;
        if (Mount(path, "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs") is { } disk) return disk;
        Directory.Delete(path);
        return null;
    }

    /// <summary>Mounts over <paramref name="path"/> (mount's arguments before the path given); null when it cannot.</summary>
    public static SmallDisk? Mount(string path, params string[] what) =>
        OperatingSystem.IsLinux() && Run("mount", [.. what, path]) ? new SmallDisk(path) : null;

    /// <summary>Writes a file until the disk has no room left, keeping <paramref name="leaveBytes"/> of it free.</summary>
    public void Fill(int leaveBytes = 0)
    {
        using var file = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true) file.Write(block);
        }
        catch (IOException) { }
        file.SetLength(Math.Max(0, file.Length - leaveBytes));
    }

    public void Free() => File.Delete(Filler);

    static bool Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    bool unmounted;

    public void Dispose()
    {
        if (unmounted) return;
        unmounted = true;
        Run("umount", Path);
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
