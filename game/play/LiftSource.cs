using System.Numerics;
using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>
/// A lift source of the stage built: its cell, the place one unit below it
/// where its lifts are born, the clock to the next birth and the object
/// that marks it. A new source bears its first lift on the first play step.
/// </summary>
public sealed class LiftSource
{
    /// <summary>Seconds of play steps between two lifts of a source.</summary>
    public const float BirthSeconds = 6.0f;

    readonly int cell;
    readonly Vector2 birth;
    float timer;

    public LiftSource(int cell, Vector2 birth, SceneObject marker)
    {
        this.cell = cell;
        this.birth = birth;
        Marker = marker;
    }

    public int Cell => cell;

    /// <summary>Where its lifts are born: the middle of the lift's top edge, on the stage plane.</summary>
    public Vector2 Birth => birth;

    /// <summary>Seconds to the next birth; 0 or less when one is due.</summary>
    public float Timer => timer;

    public SceneObject Marker { get; }

    /// <summary>Counts one play step down; true when a lift is due, which sets the clock to the next one.</summary>
    public bool BearsLift(double frameTime)
    {
        timer = (float)(timer - frameTime);
        if (timer > 0) return false;
        timer = BirthSeconds;
        return true;
    }
}
