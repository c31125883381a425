namespace Tessera.Play;

/// <summary>The lower left probe: reports a cube cell in the column left of the character at foot height.</summary>
public sealed class PlayerLeftSideHit : PlayerSideHit
{
    protected override void report(int cell) => Play.player_left_side_hit_index = cell;
}
