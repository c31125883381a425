using System.Numerics;
using Tessera.Content;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Images;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>Building a stage from its stage picture (colours) and data picture (what every cell is).</summary>
public sealed partial class PlayCode
{
    // Data-picture colours, compared as six hex digits.
    public const string DATA_CUBE = "FF0000";
    public const string DATA_VOID = "000000";
    public const string DATA_START = "0000FF";
    public const string DATA_WARP = "00FF00";
    public const string DATA_OUT = "FFFF00";
    public const string DATA_ELE_SOURCE = "7F00FF";
    public const string DATA_ELE_END = "FF00FF";
    public const string DATA_GOLD = "777777";

    public const float STAGE_Z = 1000;
    public const float WALL_Z = 1000.5f;

    /// <summary>
    /// Builds stage <paramref name="stage"/>: one cube or wall object per cell
    /// (all hidden until revealed), the warp, out and gold objects, the lift
    /// sources and ends, the palette materials, the revealed cells, the
    /// character's place and the camera bounds. The slots must be empty (destroyGame).
    /// </summary>
    public void setGame(int stage)
    {
        resetStageState();
        Log.Write("setGame stage is : " + stage);

        StagePictures.ensureLoaded(mainProcessCode!, stage);
        var main = mainProcessCode!;
        var mapHolder = Scene.Require("Datas/map").RequireComponent<SpriteRenderer>();
        var dataHolder = Scene.Require("Datas/map_data").RequireComponent<SpriteRenderer>();
        mapHolder.Picture = main.spriteStage[stage];
        dataHolder.Picture = main.spriteStageData[stage];
        var colors = mapHolder.Picture!.GetPixels32();
        var datas = dataHolder.Picture!.GetPixels32();

        buildPalette(colors);
        buildMaterials();
        var (found, voids) = buildCells(colors, datas);
        var start = found ?? startInstead(stage, datas);
        stage_start_index = start;
        if (Array.IndexOf(map, 0) < 0)
            Log.Write($"stage{stage}_data.png has no cube cell ({DATA_CUBE}); nothing holds the character up");

        complete_max = DataCode.MAP_MAX - voids;
        Log.Write("c.m:" + complete_max);

        var saved = stage * DataCode.MAP_MAX;
        for (var k = 0; k < DataCode.MAP_MAX; k++)
        {
            map_open[k] = mainProcessCode!.data_map[saved + k];
            if (map_open[k]) objectCube[k]!.RequireComponent<BoxRenderer>().Enabled = true;
        }

        setComplete();

        if (mainProcessCode!.data_player_on == 0)
        {
            mainProcessCode!.data_warp_out_stage = stage;
            mainProcessCode!.data_warp_out_index = start;
            Log.Write("e:" + start);
        }

        placePlayer(start);
        restoreCameraBounds(stage);
        mainProcessCode!.setAnimation(playerAnim!, "chara_wait");
        setObjects();
        setCamera();

        if (hint_open_timer == 0)
        {
            hint_open_timer = this.Session.DataTable.HINT_OPEN_TIME;
            map_change_to_open_hint_timer = this.Session.DataTable.MAP_CHANGE_TO_OPEN_HINT_TIME;
        }
    }

    /// <summary>Every transient value back to its start; the hint cool-down and the jump clip timer carry over.</summary>
    void resetStageState()
    {
        jump_on = jump_type = 0;
        jump_timer = 0;
        walk_on = walk_type = 0;
        walk_look = copy_delta_time = 0;
        camera_marker_up = camera_marker_down = camera_marker_left = camera_marker_right = 0;
        camera_distance = 0;
        clearProbeReports();
        complete_max = 0;
        complete_update_timer = map_change_to_open_hint_timer = 0;
        for (var i = 0; i < ELE_SOURCE_SLOTS; i++)
        {
            ele_on[i] = ele_index[i] = end_ele_on[i] = 0;
            ele_timer[i] = 0;
            ele_start_pos[i] = end_ele_pos[i] = Vector2.Zero;
        }
        warp_timer = 0;
        warp_in_index = -1;
        warp_idle_index = -1;
        Array.Clear(warp_on);
        Array.Clear(warp_index);
        warp_out_timer = gold_timer = 0;
        warp_out_type = 0;
        gold_index = -1;
        Array.Clear(map);
        Array.Clear(map_open);
        use_color32_count = 0;
        for (var e = 0; e < use_color32.Length; e++) use_color32[e] = use_color32[e] with { R = 0, G = 0, B = 0 };
    }

    /// <summary>
    /// The distinct colours of the stage picture in order of first appearance
    /// (storage order, bottom row first) from entry 1 on; entry 0 and every entry
    /// not yet filled are black, so black never takes an entry.
    /// </summary>
    void buildPalette(Rgba32[] colors)
    {
        paletteEntries.Clear();
        paletteEntries[0] = 0;
        var next = 1;
        foreach (var pixel in colors)
        {
            if (paletteEntries.ContainsKey(rgb(pixel))) continue;
            use_color32[next] = pixel;
            paletteEntries[rgb(pixel)] = next++;
        }
        use_color32_count = next;
    }

    /// <summary>The palette entry of each colour of the stage picture (the first that has it), so that a cell finds its material without a search.</summary>
    readonly Dictionary<int, int> paletteEntries = new();

    /// <summary>The colour without its alpha: cells are opaque, so colours that differ only in alpha are one.</summary>
    static int rgb(Rgba32 pixel) => pixel.R << 16 | pixel.G << 8 | pixel.B;

    void buildMaterials()
    {
        for (var e = 0; e < materialCube.Length; e++)
        {
            if (materialCube[e] != null) continue;
            var copy = materialCubeBase[App.RandomInclusive(0, 2)]!.Copy();
            var c = use_color32[e];
            copy.Color = Color.FromBytes(c.R, c.G, c.B);
            materialCube[e] = copy;
        }
    }

    /// <summary>The cells in scan order (top row first); the start cell (last one wins, null when none) and the number of void cells.</summary>
    (int? Start, int Voids) buildCells(Rgba32[] colors, Rgba32[] datas)
    {
        int? start = null;
        var voids = 0;
        for (var r = 0; r < DataCode.MAP_Y; r++)
            for (var c = 0; c < DataCode.MAP_X; c++)
            {
                var k = r * DataCode.MAP_X + c;
                var pixel = (DataCode.MAP_Y - 1 - r) * DataCode.MAP_X + c;
                var code = dataCode(datas[pixel]);
                var isCube = code == DATA_CUBE;

                var cell = objectCube[k] ??= takeCell(isCube);
                var box = cell.RequireComponent<BoxRenderer>();
                box.Enabled = false;
                box.Material = materialCube[paletteEntries[rgb(colors[pixel])]];
                cell.SetActive(code != DATA_VOID);
                if (code == DATA_VOID) voids++;
                map[k] = isCube ? 0 : 1;
                cell.Name = cellName(isCube, k);
                cell.Position = new Vector3(c, -r, isCube ? STAGE_Z : WALL_Z);

                if (code == DATA_START) start = k;
                placeSpecial(code, k, c, r);

            }
        return (start, voids);
    }

    readonly SpareObjects spareCubes = new(), spareWalls = new(), spareLifts = new();

    /// <summary>A cell of the kind: one kept from the stage taken down, else a new one.</summary>
    SceneObject takeCell(bool isCube) => isCube
        ? spareCubes.Take() ?? Scene.Instantiate(prefabCubeBase!)
        : spareWalls.Take() ?? Scene.Instantiate(prefabCubeForWallBase!);

    /// <summary>
    /// A data picture without a start cell: the character starts in the first
    /// open cell, in scan order, that stands on a cube with no cube above it,
    /// as a start cell should; cell 0 when there is none. Either way the log says so.
    /// </summary>
    int startInstead(int stage, Rgba32[] datas)
    {
        string code(int r, int c) => datas[(DataCode.MAP_Y - 1 - r) * DataCode.MAP_X + c].ToHex6();
        for (var r = 0; r < DataCode.MAP_Y - 1; r++)
            for (var c = 0; c < DataCode.MAP_X; c++)
            {
                var k = r * DataCode.MAP_X + c;
                if (map[k] == 0 || code(r, c) == DATA_VOID || map[k + DataCode.MAP_X] != 0 || (r > 0 && map[k - DataCode.MAP_X] == 0)) continue;
                Log.Write($"stage{stage}_data.png has no start cell ({DATA_START}); the character starts on the first cell that stands on a cube, cell {k}");
                return k;
            }
        Log.Write($"stage{stage}_data.png has no start cell ({DATA_START}) and no open cell stands on a cube; the character starts at cell 0");
        return 0;
    }

    // A build names 4096 cells and reads 4096 data colours: both are kept once
    // made, so that building a stage again makes no new strings for them.
    string?[] cubeNames = [], wallNames = [];
    readonly Dictionary<int, string> dataCodes = new();

    string cellName(bool isCube, int k)
    {
        ref var names = ref isCube ? ref cubeNames : ref wallNames;
        if (k >= names.Length) Array.Resize(ref names, Math.Max(k + 1, DataCode.MAP_MAX));
        return names[k] ??= (isCube ? "objectCube[" : "objectWall[") + k + "]";
    }

    /// <summary>The data colour as six hex digits; a data picture of every colour there is does not grow the cache past a picture's worth.</summary>
    string dataCode(Rgba32 pixel)
    {
        if (dataCodes.TryGetValue(rgb(pixel), out var code)) return code;
        if (dataCodes.Count >= DataCode.MAP_MAX) dataCodes.Clear();
        return dataCodes[rgb(pixel)] = pixel.ToHex6();
    }

    /// <summary>The entry a special cell adds beside its wall object; a cell beyond the slots of its kind gets none.</summary>
    void placeSpecial(string code, int k, int c, int r)
    {
        switch (code)
        {
            case DATA_WARP:
                if (firstFree(objectWarp) is { } w)
                {
                    warp_on[w] = 1;
                    warp_index[w] = k;
                    objectWarp[w] = placeObject(prefabWarpBase!, "objectWarp[" + k + "]", new Vector3(c, -r, STAGE_Z));
                    objectWarp[w]!.Require("text").SetActive(mainProcessCode!.DEBUG_TAPS_FLAG);
                }
                break;
            case DATA_OUT:
                if (firstFree(objectOut) is { } o)
                {
                    objectOut[o] = placeObject(prefabOutBase!, "objectOut[" + k + "]", new Vector3(c, -r, STAGE_Z));
                    objectOut[o]!.Require("text").SetActive(mainProcessCode!.DEBUG_TAPS_FLAG);
                }
                break;
            case DATA_ELE_SOURCE:
                var s = Array.IndexOf(ele_on, 0);
                if (s >= 0)
                {
                    ele_on[s] = 1;
                    ele_timer[s] = 0;
                    ele_index[s] = k;
                    ele_start_pos[s] = new Vector2(c + 0.5f, -r - 1);
                    objectEleSource[s] = placeObject(prefabEleSourceBase!, "objectEleSource[" + s + "]", new Vector3(c, -r, STAGE_Z));
                }
                break;
            case DATA_ELE_END:
                var e = Array.IndexOf(end_ele_on, 0);
                if (e >= 0)
                {
                    end_ele_on[e] = 1;
                    end_ele_pos[e] = new Vector2(c, -r);
                }
                break;
            case DATA_GOLD:
                if (firstFree(objectGold) is { } g)
                    objectGold[g] = placeObject(prefabGoldBase!, "objectGold[" + g + "]", new Vector3(c, -r - 0.5f, STAGE_Z));
                break;
        }
    }

    static int? firstFree(SceneObject?[] slots)
    {
        var i = Array.IndexOf(slots, null);
        return i < 0 ? null : i;
    }

    static SceneObject placeObject(Template template, string name, Vector3 at)
    {
        var o = Scene.Instantiate(template);
        o.Name = name;
        o.Position = at;
        return o;
    }

    /// <summary>The start cell of the stage last built (the last one drawn, 0 when none).</summary>
    public int stage_start_index;

    /// <summary>
    /// Where the build put the character, and the spot (a saved place or a
    /// cell) it was put above. Until the character moves, that spot is its
    /// place: saving the raised position instead would lift it a little
    /// higher with every launch that ends before it settles.
    /// </summary>
    Vector3 placed_at;
    Vector2 placed_spot;

    /// <summary>At the saved place when play was left on this stage, else on the start cell.</summary>
    void placePlayer(int start)
    {
        if (mainProcessCode!.data_player_on != 0) placePlayerAbove(new Vector2(mainProcessCode!.data_player_x, mainProcessCode!.data_player_y));
        else placePlayerAbove(cellPosition(start));
    }

    /// <summary>Puts the character 0.6 above <paramref name="spot"/>, to settle onto the floor.</summary>
    void placePlayerAbove(Vector2 spot)
    {
        objectPlayerBase!.Position = placeAbove(spot);
        placed_at = objectPlayerBase.Position;
        placed_spot = spot;
    }

    /// <summary>The character's place 0.6 above <paramref name="spot"/>.</summary>
    internal static Vector3 placeAbove(Vector2 spot)
    {
        var y = spot.Y;
        y += 0.5f;
        y += 0.1f;
        return new Vector3(spot.X, y, STAGE_Z);
    }

    /// <summary>The character's place as saved progress: the spot it was put above while it has not moved since.</summary>
    Vector2 playerPlace()
    {
        var p = objectPlayerBase!.Position;
        return p == placed_at ? placed_spot : new Vector2(p.X, p.Y);
    }

    /// <summary>The stage's saved bounds, or all four on the character's place.</summary>
    void restoreCameraBounds(int stage)
    {
        if (mainProcessCode!.data_marker_on[stage] != 0)
        {
            camera_marker_up = mainProcessCode!.data_marker_up[stage];
            camera_marker_down = mainProcessCode!.data_marker_down[stage];
            camera_marker_left = mainProcessCode!.data_marker_left[stage];
            camera_marker_right = mainProcessCode!.data_marker_right[stage];
            return;
        }
        var p = objectPlayerBase!.Position;
        camera_marker_up = camera_marker_down = (int)p.Y;
        camera_marker_left = camera_marker_right = (int)p.X;
    }
}
