using System.Text.Json;
using Tessera.Data;
using Tessera.Checker;
using Tessera.Platform.Images;
using Tessera.Play;
using Tessera.Tests.Play;

namespace Tessera.Tests.Checker;

/// <summary>
/// The checker on small stages drawn in code: each is played headless by the
/// game's own movement, so what it finds is what a player can do there.
/// </summary>
public sealed class StageCheckerTests : IDisposable
{
    const int Floor = StageFixture.FloorRow;
    readonly string folder = Directory.CreateTempSubdirectory("tessera-checker-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static int Cell(int c, int r) => r * 64 + c;

    /// <summary>A floor with walls at both ends: nothing leaves except by what a test adds.</summary>
    static StageFixture Walled() => StageFixture.Floor()
        .Fill(0, 0, Floor - 6, Floor - 1, StagePlay.CubeColour)
        .Fill(63, 63, Floor - 6, Floor - 1, StagePlay.CubeColour);

    StageReport Check(StageFixture stage, params WarpRow[] rows)
    {
        PngCodec.Save(stage.StagePicture(), Path.Combine(folder, "stage0.png"));
        PngCodec.Save(stage.DataPicture(), Path.Combine(folder, "stage0_data.png"));
        return StageChecker.CheckOne(folder, 0, rows);
    }

    [Fact]
    public void ALedgeAboveEveryJumpKeepsItsGoldUntilALiftRisesBesideIt()
    {
        // A ledge seven cubes over the floor, its gold on top.
        var ledge = Walled().Fill(30, 36, Floor - 7, Floor - 7, StagePlay.CubeColour).Cell(33, Floor - 8, StagePlay.GoldColour);
        var gold = Cell(33, Floor - 8);
        Assert.Equal([gold], Check(ledge).UnreachableGold);

        // A lift from the floor up the shaft of columns 28 and 29; the ledge starts at the second column right of it.
        var withLift = ledge.Cell(28, Floor - 1, StagePlay.LiftSourceColour).Cell(28, Floor - 8, StagePlay.LiftEndColour);
        Assert.Empty(Check(withLift).UnreachableGold);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(12, false)]
    public void AWalkingJumpClearsAGapOfThreeButNotOneWiderThanTheLongestJump(int gap, bool reached)
    {
        // The floor breaks off after column 25 through the bottom edge; gold waits on the far side.
        var stage = Walled().Fill(26, 25 + gap, Floor, 63, StageFixture.Open).Cell(26 + gap + 5, Floor - 1, StagePlay.GoldColour);
        var report = Check(stage);
        Assert.Equal(reached, report.UnreachableGold.Count == 0);
        Assert.Equal(reached, report.RevealableCells[Cell(26 + gap + 10, Floor)]);
    }

    [Fact]
    public void AWarpRowIntoTheStageMakesItsOutCellAStartingPoint()
    {
        // A sealed room to the right of the start, with an out marker and gold inside.
        var stage = Walled()
            .Fill(40, 40, Floor - 8, Floor - 1, StagePlay.CubeColour).Fill(40, 62, Floor - 8, Floor - 8, StagePlay.CubeColour)
            .Cell(45, Floor - 1, StagePlay.OutMarkerColour).Cell(55, Floor - 1, StagePlay.GoldColour);
        var gold = Cell(55, Floor - 1);
        Assert.Equal([gold], Check(stage).UnreachableGold);

        var report = Check(stage, new WarpRow(0, 3, Cell(10, 10), 0, Cell(45, Floor - 1)));
        Assert.Empty(report.UnreachableGold);
        Assert.Contains(Cell(45, Floor - 1), report.Entries);
    }

    [Fact]
    public void WarpsTheCharacterCanTouchAreReachedAndAWalledOffOneIsNot()
    {
        var stage = Walled().Cell(30, Floor - 1, StagePlay.WarpColour)
            .Fill(50, 50, Floor - 8, Floor - 1, StagePlay.CubeColour).Cell(55, Floor - 1, StagePlay.WarpColour);
        var report = Check(stage);
        Assert.Equal([Cell(30, Floor - 1), Cell(55, Floor - 1)], report.Warps);
        Assert.Equal([Cell(55, Floor - 1)], report.UnreachableWarps);
    }

    public static TheoryData<string, int[]> WaysOut => new()
    {
        // The floor runs on past the east edge: walking right, or jumping while walking, takes the character off the picture.
        { "walk-off edge", [Cell(63, Floor - 5), Cell(63, Floor - 4), Cell(63, Floor - 3), Cell(63, Floor - 2), Cell(63, Floor - 1)] },
        // One-high steps climb from a floor at row 5 onto a cube of the top row, and the character stands above the picture.
        { "climb above the top row", [Cell(25, 0), Cell(26, 0), Cell(27, 0)] },
        // Walls at both ends higher than any jump; jumps from a floor five rows down reach over the top row and fall back.
        { "sealed", [] },
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void APathOutOfThePictureIsReportedWithTheCellItLeavesFrom(string stage, int[] leaving)
    {
        var fixture = stage switch
        {
            "walk-off edge" => StageFixture.Floor().Fill(0, 0, Floor - 6, Floor - 1, StagePlay.CubeColour),
            "climb above the top row" => StageFixture.Floor(5).Fill(0, 0, 0, 4, StagePlay.CubeColour).Fill(63, 63, 0, 4, StagePlay.CubeColour)
                .Cell(22, 4, StagePlay.CubeColour).Cell(23, 3, StagePlay.CubeColour).Cell(24, 2, StagePlay.CubeColour).Cell(25, 1, StagePlay.CubeColour).Cell(26, 0, StagePlay.CubeColour),
            _ => StageFixture.Floor(5).Fill(0, 0, 0, 4, StagePlay.CubeColour).Fill(63, 63, 0, 4, StagePlay.CubeColour),
        };
        var report = Check(fixture);
        Assert.Equal(leaving, report.LeavesPicture);

        // The heat map fills the cells a path leaves from.
        var heat = Path.Combine(folder, "heat.png");
        Heatmap.Write(report, fixture.StagePicture(), heat);
        var picture = PngCodec.Load(heat);
        var marked = Enumerable.Range(0, 64 * 64).Where(k =>
            picture.GetPixel(k % 64 * Heatmap.CellPixels + Heatmap.CellPixels / 2, picture.Height - 1 - (k / 64 * Heatmap.CellPixels + Heatmap.CellPixels / 2)) == Heatmap.Leaving);
        Assert.Equal(leaving, marked);
    }

    [Theory]
    [InlineData("none", "has no start cell")]
    [InlineData("in the air", "has no cube below it")]
    public void AStartCellThatCannotHoldTheCharacterIsNamed(string start, string message)
    {
        var stage = new StageFixture().Fill(0, 63, Floor, Floor, StagePlay.CubeColour);
        if (start == "in the air") stage.Cell(20, Floor - 5, StagePlay.StartColour);
        var e = Assert.Throws<StageCheckException>(() => Check(stage));
        Assert.Contains("stage0_data.png", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AMissingPictureIsNamed()
    {
        PngCodec.Save(Walled().DataPicture(), Path.Combine(folder, "stage0_data.png"));
        var e = Assert.Throws<StageCheckException>(() => StageChecker.CheckOne(folder, 0, []));
        Assert.Contains("stage0.png", e.Message);
    }

    [Fact]
    public void TheReportPrintsAsTheDocumentedJsonObject()
    {
        var report = new CheckReport([new StageReport(2, 3000, 2950, 98.33, [130], []) { LeavesPicture = [4031] }], [5], []);
        using var json = JsonDocument.Parse(JsonSerializer.Serialize(report));
        var stage = json.RootElement.GetProperty("stages")[0];
        Assert.Equal(2, stage.GetProperty("stage").GetInt32());
        Assert.Equal(3000, stage.GetProperty("counted").GetInt32());
        Assert.Equal(2950, stage.GetProperty("revealable").GetInt32());
        Assert.Equal(98.33, stage.GetProperty("percent").GetDouble());
        Assert.Equal(130, stage.GetProperty("unreachable_gold")[0].GetInt32());
        Assert.Equal(0, stage.GetProperty("unreachable_warps").GetArrayLength());
        Assert.Equal(4031, stage.GetProperty("leaves_picture")[0].GetInt32());
        Assert.Equal(5, json.RootElement.GetProperty("unreachable_stages")[0].GetInt32());
        Assert.Contains("stage 2: a path from (63, 62) (cell 4031) leaves the picture", report.Failures(98));
    }
}

public sealed class WarpRowsTests
{
    static string Document(params (string IN_MAP, string IN_INDEX, string OUT_MAP, string OUT_INDEX)[] used)
    {
        var rows = new Dictionary<string, object>();
        for (var r = 0; r < 128; r++)
        {
            var u = r < used.Length ? used[r] : (IN_MAP: "", IN_INDEX: "", OUT_MAP: "", OUT_INDEX: "");
            rows["element" + r] = new Dictionary<string, string> { ["INDEX"] = r.ToString(), ["IN_MAP"] = u.IN_MAP, ["IN_INDEX"] = u.IN_INDEX, ["OUT_MAP"] = u.OUT_MAP, ["OUT_INDEX"] = u.OUT_INDEX };
        }
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["Warps"] = rows });
    }

    [Fact]
    public void UsedRowsAreReadAndFreeOnesSkipped()
    {
        var rows = WarpRows.Parse(Document(("0", "2620", "1", "3274"), ("", "", "", ""), ("7", " 12 ", "0", "2789")), "doc");
        Assert.Equal([new WarpRow(0, 0, 2620, 1, 3274), new WarpRow(2, 7, 12, 0, 2789)], rows);
    }

    [Theory]
    [InlineData("{}", "has no \"Warps\" object")]
    [InlineData("{\"Warps\": {}}", "no row object \"element0\"")]
    [InlineData("not json", "not a JSON document")]
    public void ADocumentWithoutTheTableIsRefused(string json, string message) =>
        Assert.Contains(message, Assert.Throws<StageCheckException>(() => WarpRows.Parse(json, "doc")).Message);

    [Theory]
    [InlineData("8", "2620", "IN_MAP")]
    [InlineData("0", "4096", "IN_INDEX")]
    [InlineData("0", "x", "IN_INDEX")]
    public void ARowThatNamesNoStageOrCellIsRefused(string inMap, string inIndex, string key)
    {
        var e = Assert.Throws<StageCheckException>(() => WarpRows.Parse(Document((inMap, inIndex, "1", "3274")), "doc"));
        Assert.Contains("element0", e.Message);
        Assert.Contains(key, e.Message);
    }
}

/// <summary>The check-stages command on a pack of eight small stages: its exit status, its JSON and its heat maps.</summary>
public sealed class CheckStagesCommandTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tessera-check-command-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static (int Code, string Out, string Err) Command(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Tessera.App.Launcher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    string Pack()
    {
        var stages = Directory.CreateDirectory(Path.Combine(folder, "stages")).FullName;
        // A short walled floor: most of the open picture above it is out of reach.
        var stage = StageFixture.Floor().Fill(0, 0, 50, 59, StagePlay.CubeColour).Fill(30, 30, 50, 59, StagePlay.CubeColour);
        for (var n = 0; n < 8; n++)
        {
            PngCodec.Save(stage.StagePicture(), Path.Combine(stages, $"stage{n}.png"));
            PngCodec.Save(stage.DataPicture(), Path.Combine(stages, $"stage{n}_data.png"));
        }
        return stages;
    }

    string Document()
    {
        var rows = Enumerable.Range(0, 128).ToDictionary(r => "element" + r, r => new Dictionary<string, string>
        {
            ["INDEX"] = r.ToString(),
            ["IN_MAP"] = "",
            ["IN_INDEX"] = "",
            ["OUT_MAP"] = "",
            ["OUT_INDEX"] = "",
        });
        var path = Path.Combine(folder, "dataJson.txt");
        File.WriteAllText(path, JsonSerializer.Serialize(new { Warps = rows }));
        return path;
    }

    [Fact]
    public void APackThatFallsShortExits1NamingEachShortfallAndPrintsItsJsonAndHeatMaps()
    {
        var heat = Path.Combine(folder, "heat");
        var (code, stdout, stderr) = Command("check-stages", "--stages", Pack(), "--document", Document(), "--json", "--heatmap", heat);

        Assert.Equal(1, code);
        Assert.Contains("stage 3 cannot be reached from stage 0 through the warp table", stderr);
        Assert.Contains("below 98%", stderr);
        using var json = JsonDocument.Parse(stdout);
        Assert.Equal(8, json.RootElement.GetProperty("stages").GetArrayLength());
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], json.RootElement.GetProperty("unreachable_stages").EnumerateArray().Select(e => e.GetInt32()));
        Assert.All(Enumerable.Range(0, 8), n => Assert.True(File.Exists(Path.Combine(heat, $"stage{n}_heatmap.png"))));

        var (passCode, _, passErr) = Command("check-stages", "--stages", Pack(), "--document", Document(), "--min-percent", "0");
        Assert.Equal(1, passCode);
        Assert.DoesNotContain("below", passErr);
    }

    /// <summary>
    /// The command checks the stages on worlds side by side, one thread each;
    /// every stage must report what checking it alone does.
    /// </summary>
    [Fact]
    public void StagesCheckedSideBySideReportWhatEachDoesAlone()
    {
        var stages = Pack();
        // Floors of different lengths, so that one stage's state showing up in another would change its report.
        for (var n = 0; n < GameData.StageCount; n++)
        {
            var stage = StageFixture.Floor().Fill(0, 0, 50, 59, StagePlay.CubeColour).Fill(30 + 3 * n, 30 + 3 * n, 50, 59, StagePlay.CubeColour);
            PngCodec.Save(stage.StagePicture(), Path.Combine(stages, $"stage{n}.png"));
            PngCodec.Save(stage.DataPicture(), Path.Combine(stages, $"stage{n}_data.png"));
        }
        var (_, stdout, _) = Command("check-stages", "--stages", stages, "--document", Document(), "--json");

        using var json = JsonDocument.Parse(stdout);
        var rows = WarpRows.Load(Document());
        var side = json.RootElement.GetProperty("stages").EnumerateArray().Select(e => e.GetRawText()).ToList();
        var alone = Enumerable.Range(0, GameData.StageCount).Select(n => JsonSerializer.Serialize(StageChecker.CheckOne(stages, n, rows))).ToList();
        Assert.Equal(alone, side);
        Assert.True(alone.Distinct().Count() > 1, "the stages should report differently");
    }

    [Fact]
    public void AMissingDocumentEndsWithStatus2NamingIt()
    {
        var (code, _, stderr) = Command("check-stages", "--stages", Pack(), "--document", Path.Combine(folder, "none.txt"));
        Assert.Equal(2, code);
        Assert.Contains("none.txt: file not found", stderr);
    }
}
