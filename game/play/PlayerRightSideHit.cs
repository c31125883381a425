namespace Tessera.Play;

/// <summary>The lower right probe: reports a cube cell in the column right of the character at foot height.</summary>
public sealed class PlayerRightSideHit : PlayerSideHit
{
    protected override void report(int cell) => Play.player_right_side_hit_index = cell;
}
