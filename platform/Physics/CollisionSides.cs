namespace Tessera.Platform.Physics;

/// <summary>Which sides of a character controller a move was stopped on.</summary>
[Flags]
public enum CollisionSides
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
