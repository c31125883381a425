using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>A warp of the stage built: the cell it lies in, which the warp table's rows name, and the object that shows it.</summary>
public sealed class StageWarp
{
    readonly int cell;

    public StageWarp(int cell, SceneObject marker)
    {
        this.cell = cell;
        Marker = marker;
    }

    public int Cell => cell;
    public SceneObject Marker { get; }
}
