using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>
/// The cells of the stage taken down, kept switched off for the next build
/// to use again instead of making 4096 objects anew, which would cost a stage
/// change a long frame. Cubes and walls are kept apart, and the build takes
/// them in scan order, the cells of the stage taken down last first: building
/// the same stage again gives every cell its own object back.
/// </summary>
sealed class SpareCells
{
    readonly Stack<SceneObject> cubes = new();
    readonly Stack<SceneObject> walls = new();

    /// <summary>Keeps a cell switched off; a stage's cells are kept from its last to its first, so that they are taken in scan order.</summary>
    public void Keep(SceneObject cell, bool isCube)
    {
        cell.SetActive(false);
        (isCube ? cubes : walls).Push(cell);
    }

    /// <summary>A kept cell of the kind, which the physics takes as just added; null when none is left.</summary>
    public SceneObject? Take(bool isCube)
    {
        if (!(isCube ? cubes : walls).TryPop(out var cell)) return null;
        Scene.Renew(cell);
        return cell;
    }

    /// <summary>Leaving the play screen: the kept cells go for good.</summary>
    public void DestroyAll()
    {
        foreach (var cell in cubes) Scene.Destroy(cell);
        foreach (var cell in walls) Scene.Destroy(cell);
        cubes.Clear();
        walls.Clear();
    }
}
