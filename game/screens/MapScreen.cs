using System.Globalization;
using Tessera.Audio;
using Tessera.Content;
using Tessera.Content.Scene;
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
public sealed class MapScreen : Component, IScreenController
{
    /// <summary>
    /// World units per picture pixel: seven screen pixels a cell at 540 x 960
    /// (96 to the unit), so nearest-neighbour scaling stays even, and the screen
    /// keeps its bottom quarter free for the rectangle ad of its ad moment.
    /// </summary>
    public const float PixelSize = 7f / 96;

    /// <summary>The top of the drawn picture on a portrait window, in world units.</summary>
    public const float PictureTop = 4.0f;

    /// <summary>Half the side of the drawn picture, in the units of its frame.</summary>
    const float HalfSide = GameData.Columns * PixelSize / 2;

    public MainController? Main { get; private set; }
    SceneObject? screenRoot;

    /// <summary>The screen's root while it is shown.</summary>
    public SceneObject? ScreenRoot => screenRoot;
    public int ShownStage { get; private set; }
    public int StageCount { get; private set; } = GameData.StageCount;
    public bool[] Revealed { get; private set; } = [];
    public int CountedCells { get; set; }

    public override void OnCreate()
    {
        this.Session.Map = this;
        Revealed = new bool[GameData.CellCount];
    }

    SoundChannels Sound => this.Session.Sound;

    public override void OnBegin() => Main = this.Session.Main;

    public void Enter()
    {
        screenRoot = this.Session.Flow.Enter(GameScreen.Map, TemplateNames.MapScreen);
        ShownStage = this.Session.Progress.Stage;
        StageCount = GameData.StageCount;
        CountedCells = 0;
        ShowStage(ShownStage);
        this.Session.AdPacing.OpenMoment();
    }

    public void TearDown() => ScreenEntry.TearDown(ref screenRoot);

    /// <summary>Builds the whole screen for <paramref name="stage"/>.</summary>
    public void ShowStage(int stage)
    {
        var (colours, dataPixels) = StagePictureOf(stage);
        var texture = ScreenRoot!.Require(ScreenNames.Map.PicturePath).RequireComponent<SpriteRenderer>().Picture!;
        var n = GameData.CellCount;
        var at = stage * n;
        // Pixels count rows from the bottom, cells from the top.
        for (var fromBottom = 0; fromBottom < GameData.Rows; fromBottom++)
        {
            for (var c = 0; c < GameData.Columns; c++)
            {
                var p = fromBottom * GameData.Columns + c;
                if (this.Session.Progress.IsRevealed(stage, (GameData.Rows - 1 - fromBottom) * GameData.Columns + c)) continue;
                colours[p] = colours[p] with { R = 0, G = 0, B = 0 };
            }
        }

        texture.SetPixels32(colours);
        texture.Apply();

        LabelAt("anim/base/page").Text = (ShownStage + 1).ToString(CultureInfo.InvariantCulture) + "/" + StageCount.ToString(CultureInfo.InvariantCulture);
        LabelAt(ScreenNames.Map.StageNamePath).Text = StageNames.Of(Main!.Session.World, stage);

        var voids = dataPixels?.Count(d => (d.R | d.G | d.B) == 0) ?? 0;
        CountedCells = n - voids;
        Log.Write("c.m:" + CountedCells.ToString(CultureInfo.InvariantCulture));
        this.Session.Progress.RevealedOf(stage).CopyTo(Revealed);
        UpdateCompletion();

        var marker = ScreenRoot!.Require(ScreenNames.Map.MarkerPath);
        var place = this.Session.Progress.LastPlace;
        var x = (int)Math.Abs(place.X);
        var y = (int)(Math.Abs(place.Y) + 0.5f);
        var idx = x + GameData.Columns * y;
        if (idx < n)
        {
            // In the frame's own units, so the marker stays on its cell wherever the window puts the frame.
            marker.LocalPosition = new System.Numerics.Vector3(
                -HalfSide + (idx % GameData.Columns + 0.5f) * PixelSize,
                HalfSide - (idx / GameData.Columns + 0.5f) * PixelSize,
                marker.LocalPosition.Z);
        }

        marker.SetActive(stage == this.Session.Progress.Stage);
    }

    /// <summary>
    /// The stage's picture and data picture as pixel arrays, through the holders
    /// under "StagePictures/". A stage that is not shipped shows black and counts every
    /// cell as existing, so it reads 0 percent like a stage never entered.
    /// </summary>
    (Rgba32[] Colours, Rgba32[]? DataPixels) StagePictureOf(int stage)
    {
        var main = Main!;
        if (StagePictures.Exists(main.Session.World, stage)) StagePictures.EnsureLoaded(main, stage);
        var mapHolder = World.Require(StartSceneNames.MapPicturePath).RequireComponent<SpriteRenderer>();
        var dataHolder = World.Require(StartSceneNames.DataPicturePath).RequireComponent<SpriteRenderer>();
        mapHolder.Picture = main.ColourPictures[stage];
        dataHolder.Picture = main.DataPictures[stage];
        return (mapHolder.Picture?.GetPixels32() ?? new Rgba32[GameData.CellCount], dataHolder.Picture?.GetPixels32());
    }

    /// <summary>The completion in percent with two decimals, the point and the fraction drawn smaller.</summary>
    public void UpdateCompletion()
    {
        LabelAt("anim/base/text").Text = Completion.LabelText(Completion.Percent(Revealed.Count(f => f), CountedCells));
    }

    TextLabel LabelAt(string path) => ScreenRoot!.Require(path).RequireComponent<TextLabel>();

    public void Step()
    {
        var main = Main!;
        if (this.Session.Pointer.Take(GameButton.Close))
        {
            Sound.PlayEffect(SoundEffect.Button);
            this.Session.AdPacing.CloseMoment();
            this.Session.Flow.Change(GameScreen.Play);
        }
        if (this.Session.Pointer.Take(GameButton.Left))
        {
            Sound.PlayEffect(SoundEffect.Button);
            ShownStage--;
            if (ShownStage < 0) ShownStage = StageCount - 1;
            ShowStage(ShownStage);
        }
        if (this.Session.Pointer.Take(GameButton.Right))
        {
            Sound.PlayEffect(SoundEffect.Button);
            ShownStage++;
            if (ShownStage > StageCount - 1) ShownStage = 0;
            ShowStage(ShownStage);
        }
    }
}
