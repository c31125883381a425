/*
 * Drives a booted game through scripted "suspend" and "resume" commands and checks what they leave
 * behind: the order of log lines, the saved preferences and the reminder list in the data folder.
 * Pending reads that list back from disk, so the tests judge what was stored and not what the
 * session holds in memory. The desktop tests install a scheduler built by FakeDesktop after boot
 * and before the first counted suspension. A suspension only counts once a frame has run, which is
 * why tests that boot a bare world call Frames(1) first.
 */
using System.Text.Json;
using Tessera.Content.Scene;
using Tessera.Flow;
using Tessera.Play;
using Tessera.Services;
using Tessera.Tests.Play;
using Tessera.Tests.Support;

namespace Tessera.Tests.Flow;

/// <summary>Suspending and resuming the game: the save in play, the walk stop and the three reminders.</summary>
public class SuspendTests
{
    /// <summary>
    /// The complaint callback throws, so a damaged or unreadable list fails the test instead of
    /// passing for an empty one. A test that expects such a list must call ReminderBook.Read with
    /// its own callback.
    /// </summary>
    static List<Reminder> Pending(GameWorld game) => ReminderBook.Read(game.DataDir, line => throw new InvalidOperationException(line));

    /// <summary>A desktop whose scheduler answers every call, noting the programs and arguments it was given.</summary>
    sealed class FakeDesktop
    {
        public readonly List<(string Program, string[] Arguments)> Calls = new();
        public bool HasPrograms = true;
        public int ExitCode;

        /// <summary>
        /// HasPrograms and ExitCode are read at each call, not when the scheduler is built. A null
        /// path stands for a program that is not installed, and error text comes only with a
        /// nonzero exit code.
        /// </summary>
        public DesktopReminders Reminders(List<string> log) => new(
            (program, arguments) =>
            {
                Calls.Add((program, arguments.ToArray()));
                return (ExitCode, ExitCode == 0 ? "" : "Failed to connect to bus");
            },
            name => HasPrograms ? "/usr/bin/" + name : null,
            log.Add,
            DesktopReminders.IconFile(TesseraContent.DefaultContentFolder));
    }

    [Fact]
    public void SuspendingInPlayStopsTheWalkAndSavesThePlaceAndTheRevealOfThatMoment()
    {
        using var run = StageFixture.Floor().Play();
        run.Settle();
        // The pointer is never released, so the walk is still on when the suspension arrives.
        run.Game.Run("press 270 480", "move 370 480", "frames 40");
        Assert.True(run.Play.Walk.IsOn);

        run.Game.Run("suspend");

        Assert.False(run.Play.Walk.IsOn);
        var log = run.Game.Log.ToList();
        // The save marker must be the very next line after the latest suspend marker; anything
        // logged between the two fails here.
        Assert.Equal("=== SAVE DATA ===", log[log.LastIndexOf("=== SUSPEND ===") + 1]);
        var prefs = run.Game.World.Prefs;
        Assert.Equal(run.Player.X, prefs.GetFloat("data_player_x"));
        var reopened = run.Reboot();
        using (reopened)
        {
            var x = reopened.Progress.Place!.Value.X;
            Assert.Equal(reopened.Player.X, x);
            // Without this the test would also pass for a character that never left its start
            // column.
            Assert.True(x > StageFixture.StartColumn + 3);
            // The reveal is a flat array of rows 64 cells wide, and the cast drops the fraction of
            // x. At x = 24.6 on row 59 the index is 59 * 64 + 24 = 3800.
            Assert.True(reopened.Play.Revealed[59 * 64 + (int)x], "the cell walked through last was not kept revealed");
        }
    }

    [Fact]
    public void ASuspensionDuringAWarpSavesNothing()
    {
        using var run = StageFixture.Floor().Cell(23, 59, StagePlay.WarpColour).Play();
        run.Settle();
        run.Game.Run("press 270 480", "move 370 480", "wait 0.3");
        Assert.Equal(PlaySubState.WarpEntry, run.Play.SubState);
        // Saves may already be in the log, so the count is compared before and after instead of
        // being expected to be zero.
        var saves = run.Game.Log.Count(l => l == "=== SAVE DATA ===");

        run.Game.Run("suspend");

        Assert.Equal(saves, run.Game.Log.Count(l => l == "=== SAVE DATA ==="));
        // Only the save is skipped during a warp; the reminders are still scheduled.
        Assert.Equal(3, Pending(run.Game).Count);
    }

    [Fact]
    public void EverySuspensionReplacesThePendingRemindersWithThreeFreshOnesWhateverTheScreen()
    {
        using var game = GameWorld.Boot();
        // No frame has run yet, so this suspension must leave neither reminders nor a marker in
        // the log.
        game.Run("suspend", "resume");
        Assert.Empty(Pending(game));
        Assert.DoesNotContain("=== SUSPEND ===", game.Log);

        game.Frames(1);
        var before = DateTimeOffset.UtcNow;
        game.Run("suspend");
        var first = Pending(game);
        Assert.Equal(["short", "middle", "long"], first.Select(r => r.Kind));
        Assert.Equal([game.Session.DataTable.ReminderAfterADay, game.Session.DataTable.ReminderAfterThreeDays, game.Session.DataTable.ReminderAfterAWeek], first.Select(r => r.Text));
        // The clock was read before the suspension, so each difference is slightly over a whole
        // number of days. Three decimals of a day are steps of 86.4 seconds, so a delay of up to
        // about 43 seconds still rounds to 1, 3 and 7.
        Assert.Equal([1.0, 3.0, 7.0], first.Select(r => Math.Round((r.Due - before).TotalDays, 3)));
        Assert.DoesNotContain("=== SAVE DATA ===", game.Log.SkipWhile(l => l != "=== SUSPEND ==="));

        game.Run("resume");
        Assert.Equal(3, Pending(game).Count);
        // Cuts the log down to what followed the latest resume, since the first "resume" above was
        // logged too.
        var resumed = game.Log.Skip(game.Log.ToList().LastIndexOf("application resumed")).ToList();
        Assert.Contains("=== RESUME ===", resumed);
        Assert.DoesNotContain("=== SAVE DATA ===", resumed);

        game.Run("suspend");
        var second = Pending(game);
        Assert.Equal(3, second.Count);
        // Equality is allowed because two suspensions can fall on the same clock reading.
        Assert.True(second[0].Due >= first[0].Due);
        // The count of 3 shows that the earlier reminders were cancelled, not merely overwritten
        // in the list.
        Assert.Contains(game.Events.Recorded, e => e is { Service: ReminderNotifications.Service, What: "cancel all" } && e.Details["cancelled"] == "3");

        game.Session.Notifications.CancelAll();
        Assert.Empty(Pending(game));
    }

    /// <summary>The desktop gets each text as one argument after "--", with the game's name and icon, and the next cancel stops the timers it was given.</summary>
    [Fact]
    public void RemindersHandedToTheDesktopAreScheduledWithTheirTextAsOneArgumentAndCancelledThere()
    {
        using var game = GameWorld.Boot();
        game.Frames(1);
        var desktop = new FakeDesktop();
        var log = new List<string>();
        game.Session.Notifications.DesktopScheduler = desktop.Reminders(log);
        // Looks like an option and holds shell syntax, so it only arrives unchanged if it is
        // neither parsed, split nor expanded on the way.
        game.Session.DataTable.ReminderAfterADay = "--help; rm -rf ~ \"$HOME\"";

        game.Run("suspend", "resume");
        var timers = Pending(game).Select(r => r.Timer).ToList();
        Assert.All(timers, t => Assert.StartsWith(DesktopReminders.TimerPrefix, t));
        // Nothing was scheduled before, so no stop calls come ahead of the first timer; calls 0
        // and 2 are the one-day and seven-day reminders (7 * 86400 = 604800 seconds).
        var (program, arguments) = desktop.Calls[0];
        Assert.Equal("/usr/bin/systemd-run", program);
        Assert.Contains("--on-active=86400s", arguments);
        Assert.Equal(["--", "Tessera", game.Session.DataTable.ReminderAfterADay], arguments[^3..]);
        // There are two "--" arguments. The first ends the options of systemd-run, and the second,
        // third from the end, ends those of notify-send; the slice between them is the notify-send
        // command with its options.
        var notify = arguments[(Array.IndexOf(arguments, "--") + 1)..^3];
        Assert.Equal(["/usr/bin/notify-send", "--app-name=Tessera", "--hint=string:desktop-entry:com.example.tessera_game.Tessera", "--icon=" + DesktopReminders.IconFile(TesseraContent.DefaultContentFolder)], notify);
        var icon = Platform.Images.PngCodec.Load(DesktopReminders.IconFile(TesseraContent.DefaultContentFolder));
        Assert.Equal((128, 128), (icon.Width, icon.Height));
        Assert.Contains("--on-active=604800s", desktop.Calls[2].Arguments);

        // Drops the scheduling calls, so the stops found below belong to the second suspension
        // alone.
        desktop.Calls.Clear();
        game.Run("suspend");
        var stops = desktop.Calls.Where(c => c.Program == "/usr/bin/systemctl").Select(c => c.Arguments[^1]);
        Assert.Equal(timers.Select(t => t + ".timer"), stops);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(false, 0, "no user scheduler")]
    [InlineData(true, 1, "systemd-run --user failed (Failed to connect to bus)")]
    public void ADesktopThatCannotTakeRemindersIsNotedOnceAndTheyStayInTheList(bool hasPrograms, int exitCode, string why)
    {
        using var game = GameWorld.Boot();
        game.Frames(1);
        var desktop = new FakeDesktop { HasPrograms = hasPrograms, ExitCode = exitCode };
        var log = new List<string>();
        game.Session.Notifications.DesktopScheduler = desktop.Reminders(log);

        // Two suspensions meet the same failure, yet the log below must hold a single line.
        game.Run("suspend", "resume", "suspend");

        Assert.Contains(why, Assert.Single(log));
        Assert.Equal(3, Pending(game).Count);
        // A reminder without a timer is one the desktop did not take; it is still listed.
        Assert.All(Pending(game), r => Assert.Null(r.Timer));
    }

    [Fact]
    public void ADamagedReminderListIsReplacedAtTheNextSuspension()
    {
        using var game = GameWorld.Boot();
        game.Frames(1);
        File.WriteAllText(ReminderBook.PathIn(game.DataDir), "{ not json");

        game.Run("suspend");

        Assert.Contains(game.Log, l => l.StartsWith(ReminderBook.FileName + " cannot be read", StringComparison.Ordinal));
        // Pending throws on an unreadable list, so reaching a count of 3 also proves that the file
        // was rewritten whole.
        Assert.Equal(3, Pending(game).Count);
    }

    [Fact]
    public void AReminderListThatCannotBeWrittenIsSaidOnceUntilAWriteWorksAgain()
    {
        using var game = GameWorld.Boot();
        game.Frames(1);
        // A folder in the list's place: nothing can be renamed over it.
        var blocker = Directory.CreateDirectory(ReminderBook.PathIn(game.DataDir)).FullName;

        game.Run("suspend", "resume", "suspend", "resume");

        Assert.Single(game.Log, l => l.StartsWith(ReminderBook.FileName + " cannot be written", StringComparison.Ordinal));
        Assert.Single(game.Log, l => l.StartsWith(ReminderBook.FileName + " cannot be read", StringComparison.Ordinal) && l.Contains("is not a regular file", StringComparison.Ordinal));
        Assert.True(StoreFailing(game));
        // Reads with a silent callback because the folder is still in the way and Pending would
        // throw.
        Assert.Empty(ReminderBook.Read(game.DataDir, _ => { }));

        // With the folder gone the next write succeeds, which must also clear the failing flag.
        Directory.Delete(blocker);
        game.Run("suspend");
        Assert.False(StoreFailing(game));
        Assert.Equal(3, Pending(game).Count);
    }

    /// <summary>Whether the last write of the reminder list failed, as the state line reports it.</summary>
    static bool StoreFailing(GameWorld game) =>
        JsonDocument.Parse(StateReport.Json(game.World)).RootElement.GetProperty("ReminderNotifications.storeFailing").GetBoolean();

    /// <summary>Each launch that ended at once used to save the character 0.6 higher than it was.</summary>
    [Fact]
    public void LaunchesThatQuitAtOnceLeaveTheSavedCharacterWhereItWas()
    {
        // Not a using variable, because the loop assigns a new run to it; the last one is disposed
        // after the loop.
        var run = StageFixture.Floor().Play();
        run.Settle();
        run.Game.Run("press 270 480", "move 370 480", "frames 20", "release 370 480", "wait 0.5", "suspend");
        var saved = SavedPlace(run);

        // Three launches let a small shift add up: 0.6 at each would end 1.8 away from the saved
        // place.
        for (var i = 0; i < 3; i++)
        {
            run = run.Reboot();
            run.Game.Run("suspend");
        }
        using (run)
            Assert.Equal(saved, SavedPlace(run));
    }

    /// <summary>The character's place as the record on disk holds it.</summary>
    static (float X, float Y) SavedPlace(StageRun run)
    {
        var saved = SavedRecordFile.Read(run.Game.DataDir);
        return (saved.Float("data_player_x"), saved.Float("data_player_y"));
    }
}
