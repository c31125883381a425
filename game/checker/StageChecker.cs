using Tessera.Content.Scene;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Headless;
using Tessera.Platform.Images;
using Tessera.Play;

namespace Tessera.Checker;

/// <summary>
/// Proves a stage pack playable: each stage is built by the game itself in a
/// headless world and played from its start cell and from every cell a warp
/// row lets the character out at. It reports the cells the map probe reveals
/// on the way, the gold and warps no path touches, and the stages the warp
/// table does not lead to from stage 0's start.
/// </summary>
public static class StageChecker
{
    /// <summary>
    /// Checks every stage of the pack, each in a world of its own on a thread
    /// of its own, as many at a time as there are processors;
    /// <paramref name="checkedStage"/> hears of them in stage order.
    /// </summary>
    public static CheckReport Check(string stagesFolder, IReadOnlyList<WarpRow> rows, string? heatmapFolder = null, Action<StageReport>? checkedStage = null)
    {
        var stages = new List<StageReport>();
        var edges = new List<(int Stage, int Entry, int ToStage, int ToCell)>();
        var starts = new int[GameData.StageCount];
        var problems = new List<string>();
        foreach (var (n, outcome) in InStageOrder(n => CheckStage(stagesFolder, n, rows, heatmapFolder)))
        {
            stages.Add(outcome.Report);
            checkedStage?.Invoke(outcome.Report);
            starts[n] = outcome.Start;
            problems.AddRange(outcome.Problems);
            foreach (var (entry, warps) in outcome.Reached)
            {
                foreach (var row in rows)
                    if (row.InStage == n && warps.Contains(row.InCell)) edges.Add((n, entry, row.OutStage, row.OutCell));
            }
        }
        return new CheckReport(stages, UnreachableStages(starts[0], edges), problems);
    }

    /// <summary>
    /// The stages' outcomes in stage order, each as soon as it and those before
    /// it are done. The first failure in stage order is thrown, once every
    /// stage has finished, so that no check is left running behind it.
    /// </summary>
    static IEnumerable<(int Stage, StageOutcome Outcome)> InStageOrder(Func<int, StageOutcome> checkStage)
    {
        // A world belongs to the thread it was booted on, so each check gets a thread of its own rather than a pool thread.
        using var slots = new SemaphoreSlim(Environment.ProcessorCount);
        var work = Enumerable.Range(0, GameData.StageCount).Select(n => Task.Factory.StartNew(() =>
        {
            slots.Wait();
            try
            {
                return checkStage(n);
            }
            finally
            {
                slots.Release();
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)).ToArray();
        for (var n = 0; n < work.Length; n++) yield return (n, Outcome(work, n));
    }

    static StageOutcome Outcome(Task<StageOutcome>[] work, int n)
    {
        try
        {
            return work[n].GetAwaiter().GetResult();
        }
        catch
        {
            Task.WhenAll(work).ContinueWith(_ => { }).Wait();
            throw;
        }
    }

    /// <summary>Stages with no entry reached from stage 0's start by warps that can be touched.</summary>
    static List<int> UnreachableStages(int start0, List<(int Stage, int Entry, int ToStage, int ToCell)> edges)
    {
        var reached = new HashSet<(int, int)> { (0, start0) };
        var queue = new Queue<(int, int)>(reached);
        while (queue.Count > 0)
        {
            var (s, e) = queue.Dequeue();
            foreach (var edge in edges)
                if (edge.Stage == s && edge.Entry == e && reached.Add((edge.ToStage, edge.ToCell))) queue.Enqueue((edge.ToStage, edge.ToCell));
        }
        return Enumerable.Range(0, GameData.StageCount).Where(n => !reached.Any(r => r.Item1 == n)).ToList();
    }

    /// <summary>Checks stage <paramref name="stage"/> of the pack alone: its entries are its start cell and the cells the rows lead to in it.</summary>
    public static StageReport CheckOne(string stagesFolder, int stage, IReadOnlyList<WarpRow> rows) =>
        CheckStage(stagesFolder, stage, rows, null).Report;

    /// <summary>Checks one stage of the pack, writing its heat map into <paramref name="heatmapFolder"/> when given.</summary>
    public static StageOutcome CheckStage(string stagesFolder, int stage, IReadOnlyList<WarpRow> rows, string? heatmapFolder)
    {
        var problems = new List<string>();
        var dataFolder = Directory.CreateTempSubdirectory("tessera-check-").FullName;
        try
        {
            using var backend = new HeadlessBackend();
            using var world = World.Boot(new WorldOptions
            {
                DataFolder = dataFolder,
                ContentFolder = TesseraContent.DefaultContentFolder,
                RandomSeed = 1,
                Settings = new Dictionary<string, string> { [GameSettings.StagesFolder] = Path.GetFullPath(stagesFolder) },
            }, backend, new TesseraContent());
            // The first frame starts the scene; the play screen then opens on the stage, fresh, as a new game's
            // does. No later frame runs, so the boot screen never asks for the document.
            world.Step();
            var main = world.Session.Main;
            var play = world.Session.Play;
            world.Session.Progress.StartStage(stage);
            try { play.Enter(); }
            catch (PictureLoadException e) { throw new StageCheckException(e.Message); }

            var start = StartCell(main, play, stage);
            var gold = StageCells.Gold(play);
            var warps = StageCells.Warps(play);
            CheckRows(play, stage, rows, warps, problems);

            var entries = new List<int> { start };
            foreach (var row in rows)
                if (row.OutStage == stage && !entries.Contains(row.OutCell)) entries.Add(row.OutCell);

            var voids = new bool[GameData.CellCount];
            for (var k = 0; k < GameData.CellCount; k++) voids[k] = StageCells.IsVoid(play, k);
            var revealed = new RevealedCells(voids, play.CountedCells);
            LeaveWallsOutOfPhysics(world, play);
            var reached = new List<EntryWarps>();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var search = new ReachSearch(world, play, revealed, gold.Count, warps.Count);
            foreach (var entry in entries) search.SearchFrom(entry);
            for (var e = 0; e < entries.Count; e++) reached.Add(new EntryWarps(entries[e], search.WarpsFrom(e)));
            var goldReached = search.GoldCells;
            var warpsReached = search.WarpCells;
            var states = search.States;
            var frames = search.FramesPlayed;

            var revealable = revealed.Cells;
            var counted = play.CountedCells;
            var shown = revealable.Count(b => b);
            var report = new StageReport(stage, counted, shown,
                counted == 0 ? 100 : Math.Round(100.0 * shown / counted, 2),
                gold.Where(g => !goldReached.Contains(g)).ToList(),
                warps.Where(w => !warpsReached.Contains(w)).ToList())
            {
                RevealableCells = revealable,
                VoidCells = voids,
                Gold = gold,
                Warps = warps,
                LeavesPicture = search.LeavingCells.ToList(),
                Entries = entries,
                States = states,
                Frames = frames,
                Seconds = clock.Elapsed.TotalSeconds,
            };
            if (heatmapFolder != null)
                Heatmap.Write(report, main.ColourPictures[stage]!, Path.Combine(heatmapFolder, $"stage{stage}_heatmap.png"));
            return new StageOutcome(report, start, reached, problems);
        }
        finally
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    /// <summary>
    /// Wall cells are triggers only the map probe reacts to, and the search
    /// works the map probe's reveal out itself. Taken out of the world, the
    /// walls no longer crowd the physics' grid that every move and probe looks
    /// through, thousands of times a second; the map probe is switched off.
    /// </summary>
    static void LeaveWallsOutOfPhysics(World world, StagePlay play)
    {
        for (var k = 0; k < GameData.CellCount; k++)
            if (!play.IsCube[k] && play.Cells[k] is { } wall) world.Destroy(wall);
        play.RevealProbeObject!.SetActive(false);
    }

    /// <summary>The start cell as the build finds it (the last in scan order); it must stand on a cube.</summary>
    static int StartCell(MainController main, StagePlay play, int stage)
    {
        var starts = StageCells.WithCode(main, stage, StagePlay.StartColour);
        var file = $"stage{stage}_data.png";
        if (starts.Count == 0)
            throw new StageCheckException($"{file} has no start cell (colour {StagePlay.StartColour}); the character would begin at the top left corner");
        var start = starts[^1];
        var below = start + GameData.Columns;
        if (below >= GameData.CellCount || !play.IsCube[below])
            throw new StageCheckException($"{file}: the start cell {StageCells.Name(start)} has no cube below it");
        return start;
    }

    /// <summary>A row must leave from a warp cell of its stage; its destination is checked when that stage is built.</summary>
    static void CheckRows(StagePlay play, int stage, IReadOnlyList<WarpRow> rows, List<int> warps, List<string> problems)
    {
        foreach (var row in rows)
        {
            if (row.InStage == stage && !warps.Contains(row.InCell))
                problems.Add($"warp row element{row.Row}: stage {stage} has no warp at {StageCells.Name(row.InCell)} (cell {row.InCell})");
            if (row.OutStage == stage && play.IsCube[row.OutCell])
                problems.Add($"warp row element{row.Row}: it lets the character out inside a cube of stage {stage} at {StageCells.Name(row.OutCell)} (cell {row.OutCell})");
        }
    }
}
