using System.Text;
using Tessera.Data;
using Tessera.Platform.Render;
using Tessera.Platform.Web;
using Tessera.Tests.Support;

namespace Tessera.Tests.Data;

/// <summary>
/// What a content server says about its own failure reaches the log, the
/// terminal and the boot popup: it arrives cut short, with every control
/// character escaped, however long or hostile it was.
/// </summary>
public sealed class HostileServerTextTests
{
    public static TheoryData<string, string, string> Answers => new()
    {
        { "a reason phrase of 60 KB", "404 " + new string('A', 60_000), $"HTTP 404 {new string('A', 60)}… (60000 characters)" },
        { "a reason phrase that clears the screen", "404 \u001b[2J\u001b[Hgone", @"HTTP 404 \x1B[2J\x1B[Hgone" },
        { "a reason phrase that rings and backs over", "404 Not\u0007 Found\u0008\u0008\u0008\u0008\u0008Lost", @"HTTP 404 Not\x07 Found\x08\x08\x08\x08\x08Lost" },
        { "a status line of junk with escapes", "\u001b]0;owned\u0007" + new string('x', 5000), "" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void AServersOwnTextIsCutAndEscapedBeforeItIsShown(string what, string status, string reason)
    {
        ScriptedHttpServer server = null!;
        server = new ScriptedHttpServer((_, s, _) => status.StartsWith("404", StringComparison.Ordinal)
            ? server.Write(s, status, [])
            : server.Send(s, Encoding.Latin1.GetBytes($"HTTP/1.1 {status}\r\n\r\n")));
        using (server)
        {
            using var world = GameWorld.Boot(settings: new Dictionary<string, string> { [DataTableDownload.ContentServerSetting] = server.Url });
            world.FramesUntil(() => world.Session.Boot.Failed, limit: 3000);

            var shown = world.Session.Download.FailureReason;
            if (reason.Length > 0) Assert.Equal(reason, shown);
            Assert.InRange(shown.Length, 1, WebRequest.MaxErrorCharacters + 30);
            var texts = world.Log.Concat(world.World.ComponentsOf<TextLabel>().ToList().Select(l => l.Text));
            // A label may break its lines; nothing else of the server's may drive a terminal.
            Assert.All(texts, t => Assert.False(t.Any(c => char.IsControl(c) && c != '\n'), $"{what}: {t}"));
            Assert.All(world.Log, l => Assert.True(l.Length < 1000, $"{what}: a log line of {l.Length} characters"));
        }
    }
}
