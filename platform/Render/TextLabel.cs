using Tessera.Platform.Scene;

namespace Tessera.Platform.Render;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A text label drawn by the user-interface camera. The text understands the
/// size markup "&lt;size=NN&gt;…&lt;/size&gt;": the run inside is drawn at NN
/// percent of <see cref="FontSize"/> (NN is read as a percentage of 100).
/// <see cref="FontSize"/> is the line height in world units.
/// </summary>
public sealed class TextLabel : Component, IColored
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public int SortingOrder { get; set; }

    /// <summary>Wrap lines wider than this many world units; 0 never wraps.</summary>
    public float MaxWidth { get; set; }
}
