namespace Tessera.Play;

/// <summary>The upper left probe: reports a cube cell in the column left of the character at head height.</summary>
public sealed class PlayerLeftSideUpperHit : PlayerSideHit
{
    protected override void report(int cell) => Play.player_left_side_upper_hit_index = cell;
}
