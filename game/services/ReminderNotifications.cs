using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Scene;

namespace Tessera.Services;

/// <summary>
/// The reminder notifications: CancelAll and the three schedules (short,
/// medium, long) with the reminder's text. The pending reminders are kept
/// in the data folder's reminder list (and each schedule noted in the event
/// log); when the run hands reminders to the desktop they are also given to
/// its user scheduler, and cancelled there.
/// </summary>
public sealed class ReminderNotifications : Component
{
    public const string Service = "notifications";

    public static readonly TimeSpan ShortDelay = TimeSpan.FromSeconds(86_400);
    public static readonly TimeSpan MediumDelay = TimeSpan.FromSeconds(259_200);
    public static readonly TimeSpan LongDelay = TimeSpan.FromSeconds(604_800);

    /// <summary>The desktop's scheduler for this run; null keeps the reminders in the list only.</summary>
    public DesktopReminders? DesktopScheduler { get; set; }

    // The list could not be written last time: said once until a write works again.
    bool storeFailing;

    public override void OnCreate()
    {
        this.Session.Notifications = this;
        var options = this.Session.World.Options;
        if (options.Settings.TryGetValue(GameSettings.DesktopReminders, out var on) && on == "on")
            DesktopScheduler ??= DesktopReminders.System(Log.Write, options.ContentFolder);
    }

    // The list could not be read last time, for this reason: said once until it reads again (a folder in its place stays there).
    string? readProblem;

    string Folder => this.Session.World.Options.DataFolder;

    List<Reminder> Pending()
    {
        string? problem = null;
        var pending = ReminderBook.Read(Folder, p => problem = p);
        if (problem != null && problem != readProblem) Log.Write(problem);
        readProblem = problem;
        return pending;
    }

    public void CancelAll()
    {
        var pending = Pending();
        foreach (var r in pending)
            if (r.Timer != null) DesktopScheduler?.Cancel(r.Timer);
        Store([]);
        this.Session.Services.Events.Record(Service, "cancel all", new Dictionary<string, string> { ["cancelled"] = pending.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) });
    }

    public void ScheduleShort(string text) => Schedule("short", ShortDelay, text);

    public void ScheduleMedium(string text) => Schedule("middle", MediumDelay, text);

    public void ScheduleLong(string text) => Schedule("long", LongDelay, text);

    void Schedule(string kind, TimeSpan delay, string text)
    {
        var due = DateTimeOffset.UtcNow + delay;
        var timer = DesktopScheduler?.Schedule(delay, text);
        var pending = Pending();
        pending.Add(new Reminder(kind, text, due, timer));
        Store(pending);
        this.Session.Services.Events.Record(Service, "schedule", new Dictionary<string, string>
        {
            ["kind"] = kind,
            ["due"] = due.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture),
            ["text"] = text,
        });
    }

    /// <summary>A list that cannot be written costs the reminders, never the game: one log line says so, until it can be written again.</summary>
    void Store(IReadOnlyList<Reminder> reminders)
    {
        // Nothing is kept in a data folder that cannot be written; the run's one line has said so.
        if (this.Session.World.SavesNothing) return;
        try
        {
            ReminderBook.Write(Folder, reminders);
            storeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!storeFailing) Log.Write($"{ReminderBook.FileName} cannot be written ({e.Message}); the reminders are not kept");
            storeFailing = true;
        }
    }
}
