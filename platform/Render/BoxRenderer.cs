using System.Numerics;
using Tessera.Platform.Scene;

namespace Tessera.Platform.Render;

/// <summary>A lit 3D box of <see cref="Size"/> world units (scaled by the object's scale), drawn by the perspective camera.</summary>
public sealed class BoxRenderer : Component, IColored
{
    public Vector3 Size { get; set { field = value; LookChanged(); } } = Vector3.One;
    public Material? Material { get; set { field = value; LookChanged(); } }

    /// <summary>Multiplies the material's colour when drawn (a back layer can be drawn darker than the front).</summary>
    public float Brightness { get; set { field = value; LookChanged(); } } = 1;

    /// <summary>The box's object moves seldom, so the renderer may merge it with others into one mesh.</summary>
    public bool Static { get; set { field = value; StaticBoxLooks.Changed(); } }

    private protected override void OnEnabledChanged() => LookChanged();

    /// <summary>Only static boxes are drawn from the merged meshes that a change makes the drawer look over again.</summary>
    void LookChanged()
    {
        if (Static) StaticBoxLooks.Changed();
    }

    /// <summary>The box's colour is its material's colour.</summary>
    public Color Color
    {
        get => Material?.Color ?? Color.White;
        set { if (Material != null) Material.Color = value; }
    }
}
