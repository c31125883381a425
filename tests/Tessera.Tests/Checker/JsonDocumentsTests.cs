/*
 * Compares two written documents with literal text, so a change of property name, order, spacing
 * or escaping fails here even if the JSON still means the same. The report is only serialised in
 * memory; the reminder list goes through a file and is read back as well.
 */
using Tessera.Checker;
using Tessera.Services;

namespace Tessera.Tests.Checker;

/// <summary>
/// The JSON documents the game writes, to the byte: the checker's report for
/// players and the reminder list.
/// </summary>
public sealed class JsonDocumentsTests
{
    /// <summary>
    /// Fills the members that the expected JSON lacks with real values too, so one that slipped
    /// into the output would show. Frames is larger than a 32-bit integer can hold.
    /// </summary>
    static StageReport Report() => new(3, 100, 87, 87.5, [12, 13], [640])
    {
        LeavesPicture = [5],
        RevealableCells = [true, false, true],
        VoidCells = [false, true],
        Gold = [12, 13, 14],
        Warps = [640, 641],
        Entries = [70],
        States = 4321,
        Frames = 98765432101,
        Seconds = 1.25,
    };

    [Fact]
    public void TheCheckersReportForPlayersLeavesOutWhatOnlyTheHeatMapUses()
    {
        var report = new CheckReport([Report()], [6, 7], ["row 4: \"Grün\" <warp> & more"]);
        Assert.Equal("""{"stages":[{"stage":3,"counted":100,"revealable":87,"percent":87.5,"unreachable_gold":[12,13],"unreachable_warps":[640],"leaves_picture":[5]}],"unreachable_stages":[6,7],"warp_row_problems":["row 4: \u0022Gr\u00FCn\u0022 \u003Cwarp\u003E \u0026 more"]}""", report.ToJson());
    }

    [Fact]
    public void TheReminderListIsWrittenIndentedWithItsTextsAsTheyAre()
    {
        var folder = Directory.CreateTempSubdirectory("tessera-reminders-").FullName;
        try
        {
            // An offset other than UTC shows that the file keeps +01:00 instead of converting;
            // seven days later the date also crosses into 2027.
            var due = new DateTimeOffset(2026, 12, 25, 15, 30, 0, TimeSpan.FromHours(1));
            ReminderBook.Write(folder, [new Reminder("short", "Come back — <the \"picture\"> waits", due, null), new Reminder("long", "ça", due.AddDays(7), "tessera-reminder-1")]);
            // A missing timer is written as null, not left out. The raw literal ends without a
            // line break, so the file must too.
            Assert.Equal(
                """
                {
                  "reminders": [
                    {
                      "kind": "short",
                      "text": "Come back — <the \"picture\"> waits",
                      "due": "2026-12-25T15:30:00+01:00",
                      "timer": null
                    },
                    {
                      "kind": "long",
                      "text": "ça",
                      "due": "2027-01-01T15:30:00+01:00",
                      "timer": "tessera-reminder-1"
                    }
                  ]
                }
                """,
                File.ReadAllText(ReminderBook.PathIn(folder)));

            // The callback throws, so any line Read reports fails the test.
            var read = ReminderBook.Read(folder, line => throw new InvalidOperationException(line));
            Assert.Equal(["short", "long"], read.Select(r => r.Kind));
            Assert.Equal("Come back — <the \"picture\"> waits", read[0].Text);
            // DateTimeOffset equality compares the instant only; the offset itself is checked by
            // the text above.
            Assert.Equal(due, read[0].Due);
            Assert.Equal("tessera-reminder-1", read[1].Timer);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
