using System.Globalization;
using Tessera.Audio;
using Tessera.Content;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Images;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;

namespace Tessera.Screens;

/// <summary>
/// The map screen: one stage at a time, its picture with every cell not yet
/// revealed painted black, the page, the completion and, on the stage being
/// played, a marker on the character's saved place. Left and right page
/// through all eight stages with wrap-around; close goes back to play. It
/// reads the saved progress and never writes it.
/// </summary>
public sealed class MapCode : Component, IScreenController
{
    /// <summary>
    /// World units per picture pixel: seven screen pixels a cell at 540 x 960
    /// (96 to the unit), so nearest-neighbour scaling stays even, and the screen
    /// keeps its bottom quarter free for the rectangle ad of its ad moment.
    /// </summary>
    public const float MAP_PIXEL = 7f / 96;

    /// <summary>The top-left corner of the drawn picture, in world units.</summary>
    public const float MAP_LEFT = -DataCode.MAP_X * MAP_PIXEL / 2;
    public const float MAP_TOP = 4.0f;

    public MainProcessCode? mainProcessCode;
    public SceneObject? objectMapBase;
    public int select;
    public int max = DataCode.STAGE_MAX;
    public bool[] map_open = [];
    public int complete_max;

    public override void onCreate()
    {
        this.Session.Map = this;
        map_open = new bool[DataCode.MAP_MAX];
    }

    SoundChannels Sound => this.Session.Sound;

    public override void onBegin() => mainProcessCode = Scene.Require("System/MainProcessCode").RequireComponent<MainProcessCode>();

    public void init()
    {
        objectMapBase = ScreenEntry.enter(mainProcessCode!, MainProcessCode.STATE_MAP, "Prefabs/prefabMapBase");
        select = mainProcessCode!.data_stage;
        max = DataCode.STAGE_MAX;
        complete_max = 0;
        setStatus(select);
        mainProcessCode!.showTrap();
    }

    public void destroy() => ScreenEntry.tearDown(ref objectMapBase);

    /// <summary>Builds the whole screen for <paramref name="stage"/>.</summary>
    public void setStatus(int stage)
    {
        var (colours, datas) = pictures(stage);
        var texture = objectMapBase!.Require("anim/base/map").RequireComponent<SpriteRenderer>().Picture!;
        var n = DataCode.MAP_MAX;
        var at = stage * n;
        // Pixels count rows from the bottom, cells from the top.
        for (var fromBottom = 0; fromBottom < DataCode.MAP_Y; fromBottom++)
            for (var c = 0; c < DataCode.MAP_X; c++)
            {
                var p = fromBottom * DataCode.MAP_X + c;
                if (mainProcessCode!.data_map[at + (DataCode.MAP_Y - 1 - fromBottom) * DataCode.MAP_X + c]) continue;
                colours[p] = colours[p] with { R = 0, G = 0, B = 0 };
            }
        texture.SetPixels32(colours);
        texture.Apply();

        label("anim/base/page").Text = (select + 1).ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);

        var voids = datas?.Count(d => (d.R | d.G | d.B) == 0) ?? 0;
        complete_max = n - voids;
        Log.Write("c.m:" + complete_max.ToString(CultureInfo.InvariantCulture));
        Array.Copy(mainProcessCode!.data_map, at, map_open, 0, n);
        setComplete();

        var marker = objectMapBase.Require("anim/base/rect");
        var x = (int)Math.Abs(mainProcessCode!.data_player_x);
        var y = (int)(Math.Abs(mainProcessCode!.data_player_y) + 0.5f);
        var idx = x + DataCode.MAP_X * y;
        if (idx < n)
            marker.Position = new System.Numerics.Vector3(
                MAP_LEFT + (idx % DataCode.MAP_X + 0.5f) * MAP_PIXEL,
                MAP_TOP - (idx / DataCode.MAP_X + 0.5f) * MAP_PIXEL,
                marker.Position.Z);
        marker.SetActive(stage == mainProcessCode!.data_stage);
    }

    /// <summary>
    /// The stage's picture and data picture as pixel arrays, through the holders
    /// under "Datas/". A stage that is not shipped shows black and counts every
    /// cell as existing, so it reads 0 percent like a stage never entered.
    /// </summary>
    (Rgba32[] Colours, Rgba32[]? Datas) pictures(int stage)
    {
        var main = mainProcessCode!;
        if (StagePictures.exist(main.Session.World, stage)) StagePictures.ensureLoaded(main, stage);
        var mapHolder = Scene.Require("Datas/map").RequireComponent<SpriteRenderer>();
        var dataHolder = Scene.Require("Datas/map_data").RequireComponent<SpriteRenderer>();
        mapHolder.Picture = main.spriteStage[stage];
        dataHolder.Picture = main.spriteStageData[stage];
        return (mapHolder.Picture?.GetPixels32() ?? new Rgba32[DataCode.MAP_MAX], dataHolder.Picture?.GetPixels32());
    }

    /// <summary>The completion in percent with two decimals, the point and the fraction drawn smaller.</summary>
    public void setComplete()
    {
        label("anim/base/text").Text = Completion.LabelText(Completion.Percent(map_open.Count(f => f), complete_max));
    }

    TextLabel label(string path) => objectMapBase!.Require(path).RequireComponent<TextLabel>();

    public void process()
    {
        var main = mainProcessCode!;
        if (main.checkInput(InputCode.INPUT_BUTTON_CLOSE))
        {
            Sound.playSE(0, true);
            main.hideTrap();
            main.setChangeState(MainProcessCode.STATE_PLAY, 0);
        }
        if (main.checkInput(InputCode.INPUT_BUTTON_LEFT))
        {
            Sound.playSE(0, true);
            select--;
            if (select < 0) select = max - 1;
            setStatus(select);
        }
        if (main.checkInput(InputCode.INPUT_BUTTON_RIGHT))
        {
            Sound.playSE(0, true);
            select++;
            if (select > max - 1) select = 0;
            setStatus(select);
        }
    }
}
