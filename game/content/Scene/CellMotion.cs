using System.Numerics;
using Tessera.Platform;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;

namespace Tessera.Content.Scene;

/// <summary>
/// A small looping movement of a stage object's part, by the game clock, so
/// that the special cells read as alive beside the still wall of cubes: the
/// part moves on a path of <see cref="Period"/> seconds, starting at
/// <see cref="Phase"/> (a fraction of the period), around the place the
/// template gave it. Nothing here touches collision: only drawn parts move.
/// </summary>
public abstract class CellMotion : Component
{
    public float Period { get; init; } = 1;
    public float Phase { get; init; }

    Vector3 home;
    bool homed;

    public override void OnFrame()
    {
        var o = GameObject;
        if (!homed)
        {
            home = o.LocalPosition;
            homed = true;
        }
        var t = (float)(World.Clock.GameTime / Period + Phase);
        Apply(o, home, t - MathF.Floor(t));
    }

    /// <summary>Puts the part where it is at fraction <paramref name="t"/> (0 to 1) of the loop.</summary>
    protected abstract void Apply(SceneObject part, Vector3 home, float t);
}

/// <summary>Circles its home in the stage plane, on an ellipse of the given radii: a spark turning round a gate.</summary>
public sealed class Orbit : CellMotion
{
    public Vector2 Radii { get; init; }

    protected override void Apply(SceneObject part, Vector3 home, float t)
    {
        var a = t * MathF.Tau;
        part.LocalPosition = home + new Vector3(MathF.Cos(a) * Radii.X, MathF.Sin(a) * Radii.Y, 0);
    }
}

/// <summary>Rises by <see cref="Height"/> over the loop and shrinks away at its top: an arrow drifting up a shaft.</summary>
public sealed class Rise : CellMotion
{
    public float Height { get; init; }

    protected override void Apply(SceneObject part, Vector3 home, float t)
    {
        part.LocalPosition = home + new Vector3(0, t * Height, 0);
        part.LocalScale = new Vector3(MathF.Min(1, (1 - t) * 3));
    }
}

/// <summary>Bobs up and down by <see cref="Height"/>: gold that will not lie still.</summary>
public sealed class Bob : CellMotion
{
    public float Height { get; init; }

    protected override void Apply(SceneObject part, Vector3 home, float t) =>
        part.LocalPosition = home + new Vector3(0, MathF.Sin(t * MathF.Tau) * Height, 0);
}

/// <summary>Flashes up for the first <see cref="Lit"/> of each loop and is gone the rest of it: a glint.</summary>
public sealed class Glint : CellMotion
{
    public float Lit { get; init; } = 0.2f;

    protected override void Apply(SceneObject part, Vector3 home, float t) =>
        part.LocalScale = new Vector3(t < Lit ? MathF.Sin(t / Lit * MathF.PI) : 0);
}

/// <summary>Brightens and dims the boxes of its object between <see cref="Low"/> and 1: a glow that breathes.</summary>
public sealed class Pulse : CellMotion
{
    public float Low { get; init; } = 0.5f;

    protected override void Apply(SceneObject part, Vector3 home, float t)
    {
        var b = Low + (1 - Low) * (0.5f + 0.5f * MathF.Cos(t * MathF.Tau));
        if (part.GetComponent<BoxRenderer>() is { } box) box.Brightness = b;
    }
}
