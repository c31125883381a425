using System.Numerics;
using Tessera.Content.Scene;
using Tessera.Play;

namespace Tessera.Checker;

/// <summary>
/// The one lift the search lets the character ride at a time. A player who
/// stands in a lift's shaft can always wait for the next lift, so the search
/// bears one at the source when it decides to wait, instead of keeping the
/// stage's six-second clock: other lifts are left out of play. The lift is a
/// lift of the stage's own template in the play controller's first lift slot,
/// and it moves by the play step's lift motion.
/// </summary>
sealed class LiftRide
{
    /// <summary>The longest wait for a lift: one that crosses the whole stage.</summary>
    const int MaxWaitFrames = 64 * 60 + 60;

    /// <summary>A tap jump rises about 4.6 units: higher above the lift, the character is not on it any more.</summary>
    const float MaxJumpAbove = 5;

    readonly StagePlay play;
    int source = -1;

    public LiftRide(StagePlay play) => this.play = play;

    public readonly record struct Riding(int Source, float Y);

    /// <summary>The source whose shaft (the lift's two columns) the character stands in above the birth place, or −1.</summary>
    public int ShaftUnder(Vector3 at)
    {
        var best = -1;
        for (var i = 0; i < play.LiftSources.Count; i++)
        {
            if (play.LiftSources[i] is not { } source) continue;
            var birth = source.Birth;
            if (at.X < birth.X - 1 || at.X > birth.X + 1 || at.Y < birth.Y) continue;
            if (best < 0 || play.LiftSources[best]!.Birth.Y < birth.Y) best = i;
        }
        return best;
    }

    public void Clear()
    {
        var lift = play.Lifts[0];
        if (lift != null) play.World.Destroy(lift);
        play.Lifts[0] = null;
        source = -1;
    }

    /// <summary>A new lift of source <paramref name="i"/> at its birth place, as the lift source bears it.</summary>
    public void Bear(int i) => Place(i, play.LiftSources[i]!.Birth.Y);

    public void Place(int i, float y)
    {
        Clear();
        var lift = play.LiftTemplate!.Instantiate(play.World);
        lift.Name = StageObjectName.Of(StageObjectName.Lift, 0);
        StagePiece.Mark(lift, 0);
        lift.Position = new Vector3(play.LiftSources[i]!.Birth.X, y, StagePlay.StageZ);
        play.Lifts[0] = lift;
        source = i;
    }

    /// <summary>
    /// The lift and its height while the character is on it or above it in its
    /// shaft (jumping on it); a lift left behind plays no further part.
    /// </summary>
    public Riding? Ridden(Vector3 character)
    {
        var lift = play.Lifts[0];
        if (lift == null || source < 0) return null;
        var p = lift.Position;
        var feet = character.Y - 1;
        var top = p.Y + PlayTemplates.LiftSize.Y / 2;
        var half = PlayTemplates.LiftSize.X / 2;
        if (character.X < p.X - half || character.X > p.X + half || feet < top - 0.25f || feet > top + MaxJumpAbove) return null;
        return new Riding(source, p.Y);
    }

    /// <summary>Frames of waiting until the lift has come up under the feet and a little beyond.</summary>
    public int FramesToReach(Vector3 at)
    {
        var lift = play.Lifts[0];
        if (lift == null) return 0;
        var top = lift.Position.Y + PlayTemplates.LiftSize.Y / 2;
        var feet = at.Y - 1;
        return Math.Clamp((int)MathF.Ceiling((feet - top) * 60) + ReachSearch.DecisionFrames, ReachSearch.DecisionFrames, MaxWaitFrames);
    }

    /// <summary>The play step's lift motion; a lift that met its end is gone.</summary>
    public void Step()
    {
        play.StepLifts();
        if (play.Lifts[0] == null) source = -1;
    }
}
