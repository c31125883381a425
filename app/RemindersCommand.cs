using System.CommandLine;
using System.Globalization;
using Tessera.Services;

namespace Tessera.App;

/// <summary>
/// <c>tessera reminders</c>: lists the reminders the game left pending at its
/// last suspension, soonest first, each with its due time. It changes nothing.
/// </summary>
static class RemindersCommand
{
    public static Command Create()
    {
        var dataDir = TesseraCommand.DataFolderOption();
        var stagesDir = OptionValues.Folder("--stages", "List the reminders of the stage pack in DIR instead of the main game's.");
        var reminders = new Command("reminders", "List the pending reminder notifications with their due times.") { dataDir, stagesDir };
        reminders.SetAction(run =>
        {
            var folder = Launcher.RecordFolder(run.GetValue(dataDir), run.GetValue(stagesDir));
            var output = run.InvocationConfiguration.Output;
            var now = DateTimeOffset.UtcNow;
            var pending = ReminderBook.Read(folder, line => run.InvocationConfiguration.Error.WriteLine(line)).Where(r => r.Due > now).ToList();
            if (pending.Count == 0) output.WriteLine("no reminders pending");
            foreach (var r in pending) output.WriteLine(Line(r));
            return 0;
        });
        return reminders;
    }

    /// <summary>"2026-12-24 21:10 UTC  short   the text", with a note when the desktop's scheduler holds it too.</summary>
    static string Line(Reminder r) =>
        r.Due.UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture) + "  " + r.Kind.PadRight(7) + " " + r.Text
        + (r.Timer == null ? "" : "  (with the desktop)");
}
