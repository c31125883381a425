using System.Numerics;
using Tessera.Platform.Anim;
using Tessera.Platform.Render;

namespace Tessera.Content.Scene;

/// <summary>The animation clips the screens play through the main controller's helpers.</summary>
public static class Clips
{
    const float PopupSeconds = 0.18f;
    const float FadeSeconds = 0.45f;

    /// <summary>Shows "base" and grows it from 80 % to full size.</summary>
    public static AnimationClip PopupIn() => new("popup_in", PopupSeconds, false,
        new ActiveTrack(ScreenNames.Body, new Key<bool>(0, true)),
        new ScaleTrack(ScreenNames.Body, new Key<Vector3>(0, new Vector3(0.8f)), new Key<Vector3>(PopupSeconds, Vector3.One)));

    /// <summary>Shrinks "base" and hides it at the end.</summary>
    public static AnimationClip PopupOut() => new("popup_out", PopupSeconds, false,
        new ScaleTrack(ScreenNames.Body, new Key<Vector3>(0, Vector3.One), new Key<Vector3>(PopupSeconds, new Vector3(0.8f))),
        new ActiveTrack(ScreenNames.Body, new Key<bool>(0, true), new Key<bool>(PopupSeconds, false)));

    /// <summary>Covers the screen with <paramref name="child"/> within the change time of half a second.</summary>
    public static AnimationClip FadeOut(string name, string child) => new(name, FadeSeconds, false,
        new ActiveTrack(child, new Key<bool>(0, true)),
        new ColorTrack(child, new Key<Color>(0, Color.Black.WithAlpha(0)), new Key<Color>(FadeSeconds, Color.Black)));

    /// <summary>Uncovers the screen and switches <paramref name="child"/> off at the end.</summary>
    public static AnimationClip FadeIn(string name, string child) => new(name, FadeSeconds, false,
        new ActiveTrack(child, new Key<bool>(0, true), new Key<bool>(FadeSeconds, false)),
        new ColorTrack(child, new Key<Color>(0, Color.Black), new Key<Color>(FadeSeconds, Color.Black.WithAlpha(0))));
}
