using System.Numerics;
using Tessera.Content;
using Tessera.Content.Scene;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Images;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>Building a stage from its stage picture (colours) and data picture (what every cell is).</summary>
public sealed partial class StagePlay
{
    // Data-picture colours, compared as six hex digits.
    public const string CubeColour = "FF0000";
    public const string VoidColour = "000000";
    public const string StartColour = "0000FF";
    public const string WarpColour = "00FF00";
    public const string OutMarkerColour = "FFFF00";
    public const string LiftSourceColour = "7F00FF";
    public const string LiftEndColour = "FF00FF";
    public const string GoldColour = "777777";

    public const float StageZ = 1000;
    public const float WallZ = 1000.5f;

    /// <summary>
    /// Builds stage <paramref name="stage"/>: one cube or wall object per cell
    /// (all hidden until revealed), the warp, out and gold objects, the lift
    /// sources and ends, the palette materials, the revealed cells, the
    /// character's place and the camera bounds. The slots must be empty (ClearStage).
    /// </summary>
    public void BuildStage(int stage)
    {
        ResetStageState();
        Log.Write("setGame stage is : " + stage);

        StagePictures.EnsureLoaded(Main!, stage);
        var main = Main!;
        var mapHolder = World.Require(StartSceneNames.MapPicturePath).RequireComponent<SpriteRenderer>();
        var dataHolder = World.Require(StartSceneNames.DataPicturePath).RequireComponent<SpriteRenderer>();
        mapHolder.Picture = main.ColourPictures[stage];
        dataHolder.Picture = main.DataPictures[stage];
        var colors = mapHolder.Picture!.GetPixels32();
        var dataPixels = dataHolder.Picture!.GetPixels32();

        BuildPalette(colors);
        BuildMaterials();
        var (found, voids) = BuildCells(colors, dataPixels);
        var start = found ?? StartInstead(stage, dataPixels);
        StartCell = start;
        if (Array.IndexOf(IsCube, true) < 0)
            Log.Write($"stage{stage}_data.png has no cube cell ({CubeColour}); nothing holds the character up");

        CountedCells = GameData.CellCount - voids;
        Log.Write("c.m:" + CountedCells);

        this.Session.Progress.RevealedOf(stage).CopyTo(Revealed);
        for (var k = 0; k < GameData.CellCount; k++)
        {
            if (Revealed[k]) Cells[k]!.RequireComponent<BoxRenderer>().Enabled = true;
        }

        UpdateCompletion();

        if (this.Session.Progress.Place == null)
        {
            this.Session.Progress.SetArrival(stage, start);
            Log.Write("e:" + start);
        }

        PlacePlayer(start);
        RestoreCameraBounds(stage);
        MainController.PlayClip(characterClips!, "character_wait");
        PlaceProbes();
        PlaceCamera();

        if (HintCooldown == 0)
        {
            HintCooldown = this.Session.DataTable.HintCooldownSeconds;
            HintDelay = this.Session.DataTable.HintDelaySeconds;
        }
    }

    /// <summary>Every transient value back to its start; the hint cool-down and the jump clip timer carry over.</summary>
    void ResetStageState()
    {
        Jump.Reset();
        Walk.Reset();
        FrameTime = 0;
        Bounds.Reset();
        ClearProbeReports();
        CountedCells = 0;
        CompletionRefreshTimer = HintDelay = 0;
        Array.Clear(liftSources);
        liftEnds.Clear();
        warpTimer = 0;
        EnteredWarp = -1;
        IdleWarp = -1;
        Array.Clear(warps);
        returnTimer = goldTimer = 0;
        returnKind = ReturnKind.ToArrival;
        FoundGold = -1;
        Array.Clear(IsCube);
        Array.Clear(Revealed);
        for (var e = 0; e < palette.Length; e++) palette[e] = palette[e] with { R = 0, G = 0, B = 0 };
    }

    /// <summary>
    /// The distinct colours of the stage picture in order of first appearance
    /// (storage order, bottom row first) from entry 1 on; entry 0 and every entry
    /// not yet filled are black, so black never takes an entry.
    /// </summary>
    void BuildPalette(Rgba32[] colors)
    {
        paletteEntries.Clear();
        paletteEntries[0] = 0;
        var next = 1;
        foreach (var pixel in colors)
        {
            if (paletteEntries.ContainsKey(Rgb(pixel))) continue;
            palette[next] = pixel;
            paletteEntries[Rgb(pixel)] = next++;
        }
    }

    /// <summary>The palette entry of each colour of the stage picture (the first that has it), so that a cell finds its material without a search.</summary>
    readonly Dictionary<int, int> paletteEntries = new();

    /// <summary>The colour without its alpha: cells are opaque, so colours that differ only in alpha are one.</summary>
    static int Rgb(Rgba32 pixel) => pixel.R << 16 | pixel.G << 8 | pixel.B;

    void BuildMaterials()
    {
        for (var e = 0; e < PaletteMaterials.Length; e++)
        {
            if (PaletteMaterials[e] != null) continue;
            var copy = CubeSurfaces[World.RandomInclusive(0, 2)]!.Copy();
            var c = palette[e];
            copy.Color = Color.FromBytes(c.R, c.G, c.B);
            PaletteMaterials[e] = copy;
        }
    }

    /// <summary>The cells in scan order (top row first); the start cell (last one wins, null when none) and the number of void cells.</summary>
    (int? Start, int Voids) BuildCells(Rgba32[] colors, Rgba32[] dataPixels)
    {
        int? start = null;
        var voids = 0;
        for (var r = 0; r < GameData.Rows; r++)
        {
            for (var c = 0; c < GameData.Columns; c++)
            {
                var k = r * GameData.Columns + c;
                var pixel = (GameData.Rows - 1 - r) * GameData.Columns + c;
                var code = DataColour(dataPixels[pixel]);
                var isCube = code == CubeColour;

                var cell = Cells[k] ??= TakeCell(isCube);
                var box = cell.RequireComponent<BoxRenderer>();
                box.Enabled = false;
                box.Material = PaletteMaterials[paletteEntries[Rgb(colors[pixel])]];
                cell.SetActive(code != VoidColour);
                if (code == VoidColour) voids++;
                IsCube[k] = isCube;
                cell.Name = CellName(isCube, k);
                StagePiece.Mark(cell, k);
                cell.Position = new Vector3(c, -r, isCube ? StageZ : WallZ);

                if (code == StartColour) start = k;
                PlaceSpecial(code, k, c, r);

            }
        }

        return (start, voids);
    }

    readonly SpareObjects spareCubes = new(), spareWalls = new(), spareLifts = new();

    /// <summary>A cell of the kind: one kept from the stage taken down, else a new one.</summary>
    SceneObject TakeCell(bool isCube) => isCube
        ? spareCubes.Take() ?? CubeTemplate!.Instantiate(World)
        : spareWalls.Take() ?? WallTemplate!.Instantiate(World);

    /// <summary>
    /// A data picture without a start cell: the character starts in the first
    /// open cell, in scan order, that stands on a cube with no cube above it,
    /// as a start cell should; cell 0 when there is none. Either way the log says so.
    /// </summary>
    int StartInstead(int stage, Rgba32[] dataPixels)
    {
        string Code(int r, int c) => dataPixels[(GameData.Rows - 1 - r) * GameData.Columns + c].ToHex6();
        for (var r = 0; r < GameData.Rows - 1; r++)
        {
            for (var c = 0; c < GameData.Columns; c++)
            {
                var k = r * GameData.Columns + c;
                if (IsCube[k] || Code(r, c) == VoidColour || !IsCube[k + GameData.Columns] || (r > 0 && IsCube[k - GameData.Columns])) continue;
                Log.Write($"stage{stage}_data.png has no start cell ({StartColour}); the character starts on the first cell that stands on a cube, cell {k}");
                return k;
            }
        }

        Log.Write($"stage{stage}_data.png has no start cell ({StartColour}) and no open cell stands on a cube; the character starts at cell 0");
        return 0;
    }

    // A build names 4096 cells and reads 4096 data colours: both are kept once
    // made, so that building a stage again makes no new strings for them.
    string?[] cubeNames = [], wallNames = [];
    readonly Dictionary<int, string> dataColours = new();

    string CellName(bool isCube, int k)
    {
        ref var names = ref isCube ? ref cubeNames : ref wallNames;
        if (k >= names.Length) Array.Resize(ref names, Math.Max(k + 1, GameData.CellCount));
        return names[k] ??= StageObjectName.Of(isCube ? StageObjectName.Cube : StageObjectName.Wall, k);
    }

    /// <summary>The data colour as six hex digits; a data picture of every colour there is does not grow the cache past a picture's worth.</summary>
    string DataColour(Rgba32 pixel)
    {
        if (dataColours.TryGetValue(Rgb(pixel), out var code)) return code;
        if (dataColours.Count >= GameData.CellCount) dataColours.Clear();
        return dataColours[Rgb(pixel)] = pixel.ToHex6();
    }

    /// <summary>The entry a special cell adds beside its wall object; a cell beyond the slots of its kind gets none.</summary>
    void PlaceSpecial(string code, int k, int c, int r)
    {
        switch (code)
        {
            case WarpColour:
                if (FirstFree(warps) is { } w)
                {
                    var marker = PlaceObject(WarpTemplate!, StageObjectName.Of(StageObjectName.Warp, k), new Vector3(c, -r, StageZ));
                    StagePiece.Mark(marker, k);
                    // The marker's cell number is for looking at a stage while making it; players never see it.
                    marker.Require(ScreenNames.Text).SetActive(false);
                    warps[w] = new StageWarp(k, marker);
                }
                break;
            case OutMarkerColour:
                if (FirstFree(OutMarkers) is { } o)
                {
                    OutMarkers[o] = PlaceObject(OutMarkerTemplate!, StageObjectName.Of(StageObjectName.OutMarker, k), new Vector3(c, -r, StageZ));
                    OutMarkers[o]!.Require(ScreenNames.Text).SetActive(false);
                }
                break;
            case LiftSourceColour:
                if (FirstFree(liftSources) is { } s)
                {
                    var marker = PlaceObject(LiftSourceTemplate!, StageObjectName.Of(StageObjectName.LiftSource, s), new Vector3(c, -r, StageZ));
                    liftSources[s] = new LiftSource(k, new Vector2(c + 0.5f, -r - 1), marker);
                }
                break;
            case LiftEndColour:
                if (liftEnds.Count < LiftSourceSlots) liftEnds.Add(new Vector2(c, -r));
                break;
            case GoldColour:
                if (FirstFree(GoldPieces) is { } g)
                {
                    GoldPieces[g] = PlaceObject(GoldTemplate!, StageObjectName.Of(StageObjectName.Gold, g), new Vector3(c, -r - 0.5f, StageZ));
                    StagePiece.Mark(GoldPieces[g]!, g);
                }
                break;
        }
    }

    static int? FirstFree<T>(T?[] slots) where T : class
    {
        var i = Array.IndexOf(slots, null);
        return i < 0 ? null : i;
    }

    SceneObject PlaceObject(Template template, string name, Vector3 at)
    {
        var o = template.Instantiate(World);
        o.Name = name;
        o.Position = at;
        return o;
    }

    /// <summary>The start cell of the stage last built (the last one drawn, 0 when none).</summary>
    public int StartCell { get; private set; }

    /// <summary>
    /// Where the build put the character, and the spot (a saved place or a
    /// cell) it was put above. Until the character moves, that spot is its
    /// place: saving the raised position instead would lift it a little
    /// higher with every launch that ends before it settles.
    /// </summary>
    Vector3 placedAt;
    Vector2 placedSpot;

    /// <summary>At the saved place when play was left on this stage, else on the start cell.</summary>
    void PlacePlayer(int start)
    {
        if (this.Session.Progress.Place is { } place) PlacePlayerAbove(place);
        else PlacePlayerAbove(CellPosition(start));
    }

    /// <summary>Puts the character 0.6 above <paramref name="spot"/>, to settle onto the floor.</summary>
    void PlacePlayerAbove(Vector2 spot)
    {
        Character!.Position = PlaceAbove(spot);
        placedAt = Character.Position;
        placedSpot = spot;
    }

    /// <summary>The character's place 0.6 above <paramref name="spot"/>.</summary>
    internal static Vector3 PlaceAbove(Vector2 spot)
    {
        var y = spot.Y;
        y += 0.5f;
        y += 0.1f;
        return new Vector3(spot.X, y, StageZ);
    }

    /// <summary>The character's place as saved progress: the spot it was put above while it has not moved since.</summary>
    Vector2 PlayerPlace()
    {
        var p = Character!.Position;
        return p == placedAt ? placedSpot : new Vector2(p.X, p.Y);
    }

    /// <summary>The stage's saved bounds, or all four on the character's place.</summary>
    void RestoreCameraBounds(int stage)
    {
        if (this.Session.Progress.BoundsOf(stage) is { } saved)
        {
            Bounds.Set(saved.Top, saved.Bottom, saved.Left, saved.Right);
            return;
        }
        var p = Character!.Position;
        Bounds.At((int)p.X, (int)p.Y);
    }
}
