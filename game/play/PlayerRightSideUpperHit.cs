namespace Tessera.Play;

/// <summary>The upper right probe: reports a cube cell in the column right of the character at head height.</summary>
public sealed class PlayerRightSideUpperHit : PlayerSideHit
{
    protected override void report(int cell) => Play.player_right_side_upper_hit_index = cell;
}
