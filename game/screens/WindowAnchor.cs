using System.Numerics;

namespace Tessera.Screens;

/// <summary>
/// Where an object of the interface stands in the current window, so the
/// screens fill a window of any shape instead of a column between bars.
/// <para>
/// A place is given for the narrowest window of its shape (the 9:16 column,
/// or a 4:3 window for <see cref="Landscape"/>); <see cref="Place.Follow"/>
/// says how far it moves as the window widens beyond that: -1 keeps its
/// distance from the left edge, 1 from the right edge, 0 keeps it centred, and
/// 0.5 keeps it in the middle of the right half. Windows narrower than 4:3
/// take the portrait place (the one the object was built at); the others
/// the landscape place, when the object has one. The place follows a resize.
/// </para>
/// </summary>
public sealed class WindowAnchor : WindowSizeFit
{
    /// <summary>A place: the position at the narrowest window of its shape, how it follows a wider one, and the scale there.</summary>
    public readonly record struct Place(float X, float Y, float Follow = 0, float Scale = 1);

    /// <summary>How the portrait place follows a wider window.</summary>
    public float PortraitFollow { get; init; }

    /// <summary>The place on a landscape window; none keeps the portrait place there too.</summary>
    public Place? Landscape { get; init; }

    Place portrait;

    public override void OnCreate()
    {
        var p = GameObject.LocalPosition;
        portrait = new Place(p.X, p.Y, PortraitFollow, GameObject.LocalScale.X);
        // At once: a screen built in a frame's late hooks is drawn before its first frame hook.
        FitNow();
    }

    protected override void Fit(int width, int height)
    {
        var half = InterfaceShape.HalfWidth(width, height);
        var (place, narrowest) = InterfaceShape.IsLandscape(width, height) && Landscape is { } l
            ? (l, InterfaceShape.LandscapeHalfWidth)
            : (portrait, InterfaceShape.PortraitHalfWidth);
        var x = place.X + place.Follow * MathF.Max(0, half - narrowest);
        GameObject.LocalPosition = new Vector3(x, place.Y, GameObject.LocalPosition.Z);
        GameObject.LocalScale = new Vector3(place.Scale, place.Scale, place.Scale);
    }
}
