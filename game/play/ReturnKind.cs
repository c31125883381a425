namespace Tessera.Play;

/// <summary>Where a return (after a fall, or from the move popup) takes the character.</summary>
public enum ReturnKind
{
    /// <summary>The arrival point: the last warp's destination, or a stage's start cell.</summary>
    ToArrival = 0,

    /// <summary>The start of stage 0.</summary>
    ToBeginning = 1,
}
