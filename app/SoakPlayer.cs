using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Headless;
using Tessera.Platform.Hit;
using Tessera.Platform.Scripting;

namespace Tessera.App;

/// <summary>
/// Plays the real game headless with seeded random input, as an idle,
/// curious player would: through the boot screen and the title into play,
/// walking and jumping, opening and closing the popups, visiting the map
/// screen, suspending and resuming; every stage with pictures gets its turn,
/// changing stage through the title. Reports a line every game minute and a
/// summary at the end; fails when the game ends by itself or the record left
/// behind is not whole.
/// </summary>
sealed class SoakPlayer
{
    const int FramesPerMinute = 60 * 60;
    static readonly string[] OverlayButtons = ["AdCloseButton", "InterstitialCloseButton", "ReviewCloseButton"];
    static readonly string[] PopupButtons = ["OkButton", "CloseButton", "NoButton", "SoundOnButton", "SoundOffButton"];

    /// <summary>The settings popup's buttons; a key row waits for a key, and the next tap ends the wait.</summary>
    static readonly string[] SettingsButtons =
    [
        "MusicDownButton", "MusicUpButton", "EffectsDownButton", "EffectsUpButton", "FullScreenButton",
        "WalkLeftKeyButton", "JumpKeyButton", "DefaultsButton", "CloseButton", "CloseButton",
    ];

    readonly World world;
    readonly HeadlessBackend backend;
    readonly RunLoop loop;
    readonly Random random;
    readonly TextWriter output;
    readonly long frames;
    readonly int[] stages;
    readonly long framesPerStage;
    int saves;
    int stageTurn;
    long stageStartedAt;
    bool stageDue;
    long peakHeap;

    public SoakPlayer(World world, HeadlessBackend backend, int seed, long frames, TextWriter output)
    {
        this.world = world;
        this.backend = backend;
        this.frames = frames;
        this.output = output;
        random = new Random(seed);
        loop = new RunLoop(world, backend, TextWriter.Null, () => StateReport.Json(world), frames);
        stages = Enumerable.Range(0, Data.GameData.StageCount).Where(stage => Content.StagePictures.Exists(world, stage)).ToArray();
        framesPerStage = Math.Max(FramesPerMinute, frames / Math.Max(1, stages.Length));
        world.LogSink.LineWritten += line => { if (line == "=== SAVE DATA ===") saves++; };
    }

    /// <summary>Plays until the frames are done; true when the run and the record it leaves are sound.</summary>
    public bool Play()
    {
        var watch = Stopwatch.StartNew();
        output.WriteLine($"soak: {frames} frames ({frames / (double)FramesPerMinute:0.#} minutes of game time), stages {string.Join(" ", stages)}, data folder {world.Options.DataFolder}");
        var nextReport = (long)FramesPerMinute;
        var inPlay = false;
        RunEnd? end = null;
        while (end == null)
        {
            end = Act();
            var now = world.Clock.FrameCount;
            if (Flow.Current == GameScreen.Play && !inPlay) output.WriteLine($"soak: playing stage {Main.Session.Progress.Stage} at frame {now}");
            inPlay = Flow.Current == GameScreen.Play;
            if (inPlay && now - stageStartedAt >= framesPerStage) stageDue = true;
            if (now >= nextReport)
            {
                nextReport += FramesPerMinute;
                var heap = GC.GetTotalMemory(forceFullCollection: true);
                peakHeap = Math.Max(peakHeap, heap);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"soak: minute {now / FramesPerMinute}: state {(int)Flow.Current}/{PlayStep}, stage {Main.Session.Progress.Stage}, saves {saves}, heap after collection {heap / 1048576.0:0.0} MB, working set {Environment.WorkingSet / 1048576.0:0.0} MB"));
            }
        }
        world.Quit();
        var whole = RecordIsWhole(out var problem);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {(end == RunEnd.FrameLimit ? "done" : "ended early: " + end)}: {world.Clock.FrameCount} frames, {saves} saves, peak heap after collection {peakHeap / 1048576.0:0.0} MB, peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:0.0} MB, record {(whole ? "whole" : "NOT whole: " + problem)}, {watch.Elapsed.TotalSeconds:0.0} s"));
        output.Flush();
        return end == RunEnd.FrameLimit && whole;
    }

    bool RecordIsWhole(out string problem)
    {
        var lines = new List<string>();
        var record = Platform.Storage.PreferenceStore.Read(world.Options.DataFolder, lines.Add, ProgressRecord.Problem);
        problem = lines.Count > 0 ? string.Join("; ", lines) : ProgressRecord.Problem(record.Entries) ?? "";
        return problem.Length == 0 && record.HasKey(ProgressRecord.CheckKey);
    }

    /// <summary>One choice of the player and the frames it takes.</summary>
    RunEnd? Act()
    {
        // The main controller's overlays (an advertisement, the review prompt) sit above every screen.
        foreach (var overlay in OverlayButtons)
            if (IsActive(overlay)) return Run("frames " + random.Next(10, 120)) ?? Tap(overlay);
        if (Main.SettingsOpen) return Run("frames " + random.Next(5, 40)) ?? Tap(SettingsButtons[random.Next(SettingsButtons.Length)]);
        switch (Flow.Current)
        {
            case GameScreen.Title:
                if (stageDue) NextStage();
                return Run("frames " + random.Next(10, 60)) ?? Tap("ContinueButton");
            case GameScreen.Map:
                return Run("frames " + random.Next(30, 240)) ?? Tap("CloseButton");
            case GameScreen.Play:
                return PlayAction();
            default:
                return Run("frames 30");
        }
    }

    RunEnd? PlayAction()
    {
        var popup = PopupButtons.Where(IsActive).ToArray();
        if (popup.Length > 0)
        {
            if (stageDue && IsActive("TitleButton")) return Tap("TitleButton");
            var button = random.Next(10) == 0 && IsActive("MapButton") ? "MapButton"
                : random.Next(20) == 0 && IsActive("SettingsButton") ? "SettingsButton"
                : popup[random.Next(popup.Length)];
            return Run("frames " + random.Next(5, 60)) ?? Tap(button);
        }
        if (stageDue) return Tap("MenuButton") ?? Run("frames 40");
        var roll = random.Next(100);
        if (roll < 3) return Tap("MenuButton") ?? Run("frames " + random.Next(20, 90));
        if (roll < 5) return Tap("MoveButton") ?? Run("frames " + random.Next(20, 90));
        if (roll < 7) return Run("suspend", "frames 1", "resume", "frames 10");
        if (roll < 30) return Run("frames " + random.Next(1, 40), Touch("press", Middle()), Touch("release", Middle()), "frames " + random.Next(10, 90));
        var from = Middle();
        var to = from + new Vector2(random.Next(2) == 0 ? -150 : 150, random.Next(-20, 21));
        return Run(Touch("press", from), Touch("move", to), "frames " + random.Next(10, 400), Touch("release", to), "frames " + random.Next(0, 60));
    }

    /// <summary>A point away from the buttons along the top and bottom edges.</summary>
    Vector2 Middle() => new(random.Next(backend.ScreenWidth / 5, backend.ScreenWidth * 4 / 5), random.Next(backend.ScreenHeight / 4, backend.ScreenHeight * 3 / 4));

    /// <summary>The next stage with pictures, from its start cell, as a warp to it would begin.</summary>
    void NextStage()
    {
        stageDue = false;
        stageTurn++;
        Main.Session.Progress.StartStage(stages[stageTurn % stages.Length]);
        stageStartedAt = world.Clock.FrameCount;
    }

    MainController Main => world.Session.Main;

    ScreenFlow Flow => world.Session.Flow;

    /// <summary>The minute line's step number: play's sub-state, 0 on the title and the map, which have none.</summary>
    int PlayStep => Flow.Current == GameScreen.Play ? (int)world.Session.Play.SubState : 0;

    /// <summary>Whether a player could press the button now: it is live and in front of everything at its centre.</summary>
    bool IsActive(string name) => world.ComponentsOf<HitArea2D>().Any(a => a.GameObject.Name == name && a.GameObject.ActiveInHierarchy &&
        HitTest2D.Raycast(world, (a.Bounds.Min + a.Bounds.Max) / 2, new Vector2(0, -1))?.Area == a);

    /// <summary>A tap of the button when it is there to tap now; otherwise a frame goes by.</summary>
    RunEnd? Tap(string name) => Run(IsActive(name) ? "tap " + name : "frames 1");

    static string Touch(string verb, Vector2 at) => string.Create(CultureInfo.InvariantCulture, $"{verb} {at.X:0} {at.Y:0}");

    RunEnd? Run(params string[] lines) => loop.Execute(ScriptParser.Parse(lines, "soak"));
}
