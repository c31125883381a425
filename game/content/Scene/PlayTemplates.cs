using System.Numerics;
using Tessera.Platform.Physics;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Play;
using static Tessera.Content.Scene.Ui;

namespace Tessera.Content.Scene;

/// <summary>
/// The play screen's templates: the play base and the stage objects, and the
/// play controller as the scene sets it up. A stage object's name and place
/// are given by the stage build; one cell is one world unit.
/// </summary>
public static class PlayTemplates
{
    /// <summary>
    /// Wall cells are drawn darker than cube cells, so that they read as a layer
    /// behind, yet bright enough that even a night sky of deep blues stays
    /// clearly apart from the near-black of the unrevealed space around it.
    /// </summary>
    public const float WallBrightness = 0.6f;

    /// <summary>A lift is two cells wide and one high: it fills the shaft (its column and the next) and carries the character on its top.</summary>
    public static readonly Vector3 LiftSize = new(2, 1, 1);

    /// <summary>The volume the object probe overlaps: most of the cell a warp or gold lies in.</summary>
    public static readonly Vector3 PickupVolume = new(0.8f, 1, 0.8f);

    public static void Register(TemplateLibrary t)
    {
        t.Register(TemplateNames.PlayScreen, PlayBaseTemplate.Build);
        t.Register(TemplateNames.Cube, Cube);
        t.Register(TemplateNames.Wall, Wall);
        t.Register(TemplateNames.Warp, Warp);
        t.Register(TemplateNames.OutMarker, Out);
        t.Register(TemplateNames.Lift, Lift);
        t.Register(TemplateNames.LiftSource, LiftSource);
        t.Register(TemplateNames.Gold, Gold);
    }

    public static StagePlay Controller(TemplateLibrary t)
    {
        var code = new StagePlay
        {
            CubeTemplate = t.Get(TemplateNames.Cube),
            WallTemplate = t.Get(TemplateNames.Wall),
            WarpTemplate = t.Get(TemplateNames.Warp),
            OutMarkerTemplate = t.Get(TemplateNames.OutMarker),
            LiftTemplate = t.Get(TemplateNames.Lift),
            LiftSourceTemplate = t.Get(TemplateNames.LiftSource),
            GoldTemplate = t.Get(TemplateNames.Gold),
        };
        // Three surfaces, so that neighbouring cubes of one colour still catch the light differently.
        code.CubeSurfaces[0] = new Material("cube matte", Color.White, 0.05f);
        code.CubeSurfaces[1] = new Material("cube satin", Color.White, 0.35f);
        code.CubeSurfaces[2] = new Material("cube glazed", Color.White, 0.8f);
        return code;
    }

    /// <summary>A cube cell: solid, drawn in its palette colour once revealed. It never moves, so it is drawn merged with the others.</summary>
    static SceneObject Cube()
    {
        var o = Node(StageObjectName.Cube);
        o.AddComponent(new StagePiece(StagePieceKind.Cube));
        o.AddComponent(new BoxCollider());
        o.AddComponent(new BoxRenderer { Static = true });
        return o;
    }

    /// <summary>A wall cell: behind the stage plane, a trigger the map probe overlaps but nothing stands on.</summary>
    static SceneObject Wall()
    {
        var o = Node(StageObjectName.Wall);
        o.AddComponent(new StagePiece(StagePieceKind.Wall));
        o.AddComponent(new BoxCollider { IsTrigger = true });
        o.AddComponent(new BoxRenderer { Static = true, Brightness = WallBrightness });
        return o;
    }

    /// <summary>A warp: a glowing gate in its cell (see <see cref="SpecialCells"/>).</summary>
    static SceneObject Warp()
    {
        var o = Node(StageObjectName.Warp);
        o.AddComponent(new StagePiece(StagePieceKind.Warp));
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = PickupVolume });
        return o.With(SpecialCells.WarpParts()).With(DebugText("warp"));
    }

    /// <summary>An out marker: a landing pad on the floor of its cell. Nothing reacts to it.</summary>
    static SceneObject Out() => Node(StageObjectName.OutMarker).With(SpecialCells.OutParts()).With(DebugText("out"));

    /// <summary>A lift source's marker: where the lifts come up. Nothing reacts to it.</summary>
    static SceneObject LiftSource() => Node(StageObjectName.LiftSource).With(SpecialCells.LiftSourceParts());

    /// <summary>A lift: a solid platform that rises and carries the character standing on it.</summary>
    static SceneObject Lift()
    {
        var o = Node(StageObjectName.Lift);
        o.AddComponent(new StagePiece(StagePieceKind.Lift));
        o.AddComponent(new BoxCollider { Size = LiftSize });
        o.AddComponent(new BoxRenderer { Size = LiftSize, Material = new Material("lift", Color.Hex("9C6B3F"), 0.2f) });
        return o;
    }

    /// <summary>Gold: placed on the floor line of its cell; its volume fills the cell above that line.</summary>
    static SceneObject Gold()
    {
        var o = Node(StageObjectName.Gold);
        o.AddComponent(new StagePiece(StagePieceKind.Gold));
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = PickupVolume, Center = new Vector3(0, 0.5f, 0) });
        return o.With(SpecialCells.GoldParts());
    }

    /// <summary>The cell's label for debugging taps; the stage build switches it on only when the debug flag is set.</summary>
    static SceneObject DebugText(string text)
    {
        var label = Label(ScreenNames.Text, 0, 0.7f, text, SmallText, 50);
        label.SetActive(false);
        return label;
    }
}
