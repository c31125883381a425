namespace Tessera.Input;

/// <summary>
/// How the keys and the pad move the character this frame, as
/// <see cref="KeyControls"/> reads them: the way walked (-1 left, 1 right,
/// 0 none), whether a walk was let go, and whether a jump was pressed.
/// </summary>
public sealed class KeyMoves
{
    /// <summary>
    /// For how many frames a held walk leans the view ahead: as far as a finger
    /// drawn a quarter of the screen sideways leans it, which then walks on held
    /// still.
    /// </summary>
    const int LookAheadFrames = 15;

    int walk;
    int walkFrames;
    bool letGo;
    bool jump;

    public int Walk => walk;
    public bool Walking => walk != 0;

    /// <summary>Whether this frame's walk still leans the view ahead.</summary>
    public bool LooksAhead => walkFrames <= LookAheadFrames;

    /// <summary>A walk ended this frame (its key let go, or turned the other way): the character stops as a lifted finger stops it.</summary>
    public bool LetGo => letGo;

    public bool Jump => jump;

    public void Set(int walking, bool jumping)
    {
        letGo = walk != 0 && walking != walk;
        walkFrames = walking == 0 ? 0 : letGo ? 1 : walkFrames + 1;
        walk = walking;
        jump = jumping;
    }
}
