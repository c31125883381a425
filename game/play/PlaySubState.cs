namespace Tessera.Play;

/// <summary>The steps of the play screen, numbered as the state line reports them.</summary>
public enum PlaySubState
{
    /// <summary>The player steers the character.</summary>
    Play = 0,
    WarpEntry = 1,
    WarpTransfer = 2,
    ReturnStart = 3,
    ReturnTransfer = 4,
    GoldFound = 5,
}
