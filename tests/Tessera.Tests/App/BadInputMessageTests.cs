using Tessera.App;
using Tessera.Tests.Storage;

namespace Tessera.Tests.App;

/// <summary>
/// Bad input is refused with a message that quotes at most a short, printable
/// piece of it: no NULs or terminal escapes from a binary file, no megabytes
/// of one bad line.
/// </summary>
public sealed class BadInputMessageTests : IDisposable
{
    readonly StoreFolder folder = new();

    public BadInputMessageTests() => Directory.CreateDirectory(folder.Path);

    public void Dispose() => folder.Dispose();

    static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    static readonly byte[] Header = [0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 64, 0, 0, 0, 64, 8, 6, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>
    /// Each row gives the kind of input, its bytes and text the message must contain. In the first
    /// row four NULs and an escape become five question marks, and the NUL after "boom" a sixth,
    /// while the printable "[31m" stays. The long rows stop their expected text early, because only
    /// the start of the excerpt is compared here.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "script", "frames 1\n\0\0\0\0\u001b[31mboom\0\n"u8.ToArray(), "run.script:2: unknown command \"?????[31mboom?\": \"?????[31mboom?\"" },
        { "script", System.Text.Encoding.UTF8.GetBytes("frames " + new string('9', 10_000_000) + "\n"), "run.script:1: \"frames\" needs a whole number of frames: \"frames 99999" },
        { "script", System.Text.Encoding.UTF8.GetBytes("tap " + new string('x', 5000) + "\u0007\n"), "line 1: there is no active button named \"xxxx" },
        { "stage0.png", [.. Signature, .. Header, 0, 0, 0, 5, 0, 0, 0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9], "stage0.png: damaged PNG picture (a part of it cannot be read)" },
        { "stage0.png", [.. Signature, .. Header, 0, 0, 0, 5, (byte)'Q', 1, 0x1b, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9], "stage0.png: damaged PNG picture (Q??" },
    };

    [Theory]
    // Not enumerated at discovery: a ten-megabyte row would be serialised into every test listing.
    [MemberData(nameof(BadFiles), DisableDiscoveryEnumeration = true)]
    public void ABadFileIsRefusedWithAShortPrintableExcerpt(string kind, byte[] content, string starts)
    {
        var stages = folder.StagesNumbered(0);
        var args = new List<string> { "--headless", "--data-dir", folder.File("data"), "--stages", stages, "--max-frames", "600" };
        // For a picture, kind is also the file name, so the bad bytes replace that picture in an
        // otherwise whole stage folder.
        if (kind == "script")
        {
            File.WriteAllBytes(folder.File("run.script"), content);
            args.AddRange(["--script", folder.File("run.script"), "--stage", "0"]);
        }
        else
        {
            File.WriteAllBytes(Path.Combine(stages, kind), content);
            args.AddRange(["--stage", "0"]);
        }
        var stderr = new StringWriter();

        var code = Launcher.Run(args, new StringWriter(), stderr);

        // Only the line ending at the very end is cut off. A line break left inside the message
        // would count as a control character below, so that check also proves the message is one
        // line.
        var line = stderr.ToString().TrimEnd('\n', '\r');
        Assert.Equal(2, code);
        Assert.Contains(starts, line);
        // The failure text is itself cut to 400 characters, so a ten-megabyte message cannot flood
        // the test output.
        Assert.True(line.Length < 400, $"{line.Length} characters: {line[..Math.Min(400, line.Length)]}");
        Assert.DoesNotContain(line, c => char.IsControl(c));
    }
}
