using Tessera.Platform.Render;
using Tessera.Platform.Scene;

namespace Tessera.Screens;

/// <summary>
/// Gives the text label on this object a drawing order among the 2D sprites,
/// applied every frame so that a change at run time shows in the next frame.
/// </summary>
public sealed class LabelSortingOrder : Component
{
    public int SortingOrder { get; set; }

    TextLabel? label;

    public override void OnFrame() => (label ??= GameObject.RequireComponent<TextLabel>()).SortingOrder = SortingOrder;
}
