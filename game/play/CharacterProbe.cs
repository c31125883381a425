using Tessera.Flow;
using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>
/// What the probes share: a probe is a trigger volume that follows the
/// character and reports the stage objects it overlaps (known by their
/// <see cref="StagePiece"/>) into the play controller's probe reports.
/// </summary>
public abstract class CharacterProbe : Component
{
    /// <summary>The play controller of the probe's world, which the reports go to.</summary>
    protected StagePlay Play => this.Session.Play;
}
