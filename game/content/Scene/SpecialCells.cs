using System.Numerics;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using static Tessera.Content.Scene.Ui;

namespace Tessera.Content.Scene;

/// <summary>
/// How the special cells look: each one unlike the others at play distance,
/// and all of them drawn inside their own cell (a lift source's across its
/// shaft's two columns). A warp is a gate round a breathing light, with
/// sparks turning in it; gold is a bobbing stack of bars that glints; an out
/// marker is a still, pale-blue landing pad under a downward arrow; a lift
/// source is a pad in the lift's wood with arrows drifting up the shaft.
/// Only the drawn parts are built here; what the probes touch is the
/// templates' business.
/// </summary>
public static class SpecialCells
{
    static readonly Color GateGreen = Color.Hex("3DFFA0");
    static readonly Color GateGlow = Color.Hex("1FD184");
    static readonly Color DoorLight = Color.Hex("A8FFD8");
    static readonly Color Spark = Color.Hex("E6FFF4");
    static readonly Color GoldBar = Color.Hex("FFC933");
    static readonly Color GlintWhite = Color.Hex("FFFFFF");
    static readonly Color PadBlue = Color.Hex("8FC3FF");
    static readonly Color ArrowBlue = Color.Hex("D6EAFF");
    static readonly Color LiftWood = Color.Hex("B07A48");
    static readonly Color LiftArrow = Color.Hex("FFB060");

    /// <summary>The wall layer's front face lies on the stage plane: the glow and the doorway are laid just in front of it.</summary>
    const float GlowZ = -0.005f;
    const float DoorZ = -0.02f;

    /// <summary>A gate of two posts and a lintel round a glowing doorway, in a halo that glows when the doorway dims, four sparks circling in it.</summary>
    public static SceneObject[] WarpParts()
    {
        var parts = new List<SceneObject>
        {
            Box("halo", 0, 0, GlowZ, new Vector3(0.96f, 0.96f, 0.01f), GateGlow, new Pulse { Period = 1.6f, Phase = 0.5f, Low = 0.25f }),
            Box("door", 0, -0.1f, DoorZ, new Vector3(0.48f, 0.7f, 0.02f), DoorLight, new Pulse { Period = 1.6f, Low = 0.45f }),
            Box("post left", -0.3f, -0.1f, 0, new Vector3(0.12f, 0.74f, 0.3f), GateGreen),
            Box("post right", 0.3f, -0.1f, 0, new Vector3(0.12f, 0.74f, 0.3f), GateGreen),
            Box("lintel", 0, 0.3f, 0, new Vector3(0.74f, 0.12f, 0.34f), GateGreen),
        };
        for (var i = 0; i < 4; i++)
            parts.Add(Box("spark", 0, -0.1f, -0.12f, new Vector3(0.08f), Spark, new Orbit { Period = 1.4f, Phase = i / 4f, Radii = new Vector2(0.15f, 0.25f) }));
        return parts.ToArray();
    }

    /// <summary>Two bars stacked on the floor line, bobbing, with a four-pointed glint at one corner now and then.</summary>
    public static SceneObject GoldParts()
    {
        var stack = Node("nugget", 0, 0.22f).With(
            Box("bar", 0, -0.04f, 0, new Vector3(0.62f, 0.24f, 0.4f), GoldBar, new Pulse { Period = 1.5f, Low = 0.8f }),
            Box("bar top", 0.03f, 0.14f, 0, new Vector3(0.38f, 0.18f, 0.3f), GoldBar, new Pulse { Period = 1.5f, Phase = 0.3f, Low = 0.8f }));
        stack.AddComponent(new Bob { Period = 1.3f, Height = 0.05f });
        var glint = Node("glint", 0.22f, 0.26f, -0.25f).With(
            Box("ray across", 0, 0, 0, new Vector3(0.42f, 0.06f, 0.02f), GlintWhite),
            Box("ray up", 0, 0, 0, new Vector3(0.06f, 0.42f, 0.02f), GlintWhite));
        glint.AddComponent(new Glint { Period = 1.5f, Lit = 0.3f });
        return stack.With(glint);
    }

    /// <summary>A flat pad on the floor line under an arrow of five small cubes pointing down at it; nothing moves.</summary>
    public static SceneObject[] OutParts() =>
    [
        Box("mat", 0, -0.47f, 0, new Vector3(0.9f, 0.06f, 0.7f), PadBlue),
        Box("mat rim", 0, -0.43f, 0, new Vector3(0.6f, 0.04f, 0.45f), ArrowBlue),
        .. Chevron("arrow", -0.1f, ArrowBlue, down: true),
    ];

    /// <summary>A pad across the shaft's two columns on the floor under the source, and an arrow rising up each column.</summary>
    public static SceneObject[] LiftSourceParts() =>
    [
        Box("pad", 0.5f, -0.47f, 0, new Vector3(1.9f, 0.06f, 0.8f), LiftWood),
        Node("arrow left", 0, -0.18f).With(Chevron("arrow", 0, LiftArrow, down: false)).With(new Rise { Period = 1.5f, Height = 0.6f }),
        Node("arrow right", 1, -0.18f).With(Chevron("arrow", 0, LiftArrow, down: false)).With(new Rise { Period = 1.5f, Phase = 0.5f, Height = 0.6f }),
    ];

    /// <summary>A V of five small cubes about <paramref name="y"/>, its point down or up.</summary>
    static SceneObject[] Chevron(string name, float y, Color color, bool down)
    {
        const float step = 0.12f;
        var s = down ? 1 : -1;
        var cube = new Vector3(step);
        return
        [
            Box(name, -2 * step, y + s * 2 * step, 0, cube, color),
            Box(name, 2 * step, y + s * 2 * step, 0, cube, color),
            Box(name, -step, y + s * step, 0, cube, color),
            Box(name, step, y + s * step, 0, cube, color),
            Box(name, 0, y, 0, cube, color),
        ];
    }

    static SceneObject Box(string name, float x, float y, float z, Vector3 size, Color color, Component? motion = null)
    {
        var o = Node(name, x, y, z);
        o.AddComponent(new BoxRenderer { Size = size, Material = new Material(name, color, 0.6f) });
        if (motion != null) o.AddComponent(motion);
        return o;
    }

    static SceneObject With(this SceneObject o, Component c)
    {
        o.AddComponent(c);
        return o;
    }
}
