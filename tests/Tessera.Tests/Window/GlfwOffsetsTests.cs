using System.Diagnostics;
using Tessera.Platform.Raylib;

namespace Tessera.Tests.Window;

/// <summary>
/// The window library's functions are found in Raylib's library as the
/// build ships it, in a copy a repackager stripped of its symbol table (by
/// the offsets kept for its build id), and not in a stripped library of
/// another build, which then says why.
/// </summary>
public sealed class GlfwOffsetsTests : IDisposable
{
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    readonly string folder = Directory.CreateTempSubdirectory("tessera-elf-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A copy of the shipped library after strip --strip-unneeded, as a distribution's packaging does.</summary>
    string Stripped()
    {
        var copy = Path.Combine(folder, "libraylib.so");
        File.Copy(Shipped, copy);
        try
        {
            using var strip = Process.Start(new ProcessStartInfo("strip", ["--strip-unneeded", copy]) { UseShellExecute = false })!;
            strip.WaitForExit();
            Assert.Equal(0, strip.ExitCode);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Skip("strip (binutils) is not installed");
        }
        return copy;
    }

    [Fact]
    public void TheKeptOffsetsAreThoseOfTheShippedLibrary()
    {
        var (offsets, note) = GlfwOffsets.Find(Shipped);
        Assert.NotNull(offsets);
        Assert.Equal($"from the symbol table of {Shipped}", note);
        var buildId = Assert.IsType<string>(ElfBuildId(Shipped));

        var (kept, keptNote) = GlfwOffsets.Find(Stripped());

        // After an update of Raylib this fails: the message holds the lines for GlfwOffsets.txt.
        Assert.True(kept != null && GlfwOffsets.Names.All(n => kept[n] == offsets[n]),
            $"platform/Raylib/GlfwOffsets.txt does not hold this library's offsets; its lines are:\n{GlfwOffsets.Lines(buildId, offsets)}");
        Assert.EndsWith($"libraylib.so, build id {buildId}", keptNote);
    }

    [Fact]
    public void AStrippedLibraryOfAnotherBuildSaysWhyItsFunctionsCannotBeFound()
    {
        var copy = Stripped();
        var buildId = ElfBuildId(copy)!;
        var bytes = File.ReadAllBytes(copy);
        var at = bytes.AsSpan().IndexOf(Convert.FromHexString(buildId));
        bytes[at] ^= 0xFF;
        File.WriteAllBytes(copy, bytes);
        var other = ElfBuildId(copy);

        var (offsets, note) = GlfwOffsets.Find(copy);

        Assert.Null(offsets);
        Assert.NotEqual(buildId, other);
        Assert.Equal($"{copy} has no symbol table entry for {string.Join(", ", GlfwOffsets.Names)}, and no offsets are kept for its build id {other}", note);
    }

    /// <summary>The build id as readelf tells it, to check the game's own reading against.</summary>
    static string? ElfBuildId(string library)
    {
        var start = new ProcessStartInfo("readelf", ["-n", library]) { RedirectStandardOutput = true, UseShellExecute = false };
        try
        {
            using var readelf = Process.Start(start)!;
            var line = readelf.StandardOutput.ReadToEnd().Split('\n').FirstOrDefault(l => l.Contains("Build ID:", StringComparison.Ordinal));
            readelf.WaitForExit();
            return line?.Split(':')[1].Trim();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Skip("readelf (binutils) is not installed");
            return null;
        }
    }
}
