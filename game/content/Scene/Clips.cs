using System.Numerics;
using Tessera.Platform.Anim;
using Tessera.Platform.Render;

namespace Tessera.Content.Scene;

/// <summary>The animation clips the screens play through the main controller's helpers.</summary>
public static class Clips
{
    const float POPUP_SECONDS = 0.18f;
    const float FADE_SECONDS = 0.45f;

    /// <summary>Shows "base" and grows it from 80 % to full size.</summary>
    public static AnimationClip PopupIn() => new("popup_in", POPUP_SECONDS, false,
        new ActiveTrack("base", new Key<bool>(0, true)),
        new ScaleTrack("base", new Key<Vector3>(0, new Vector3(0.8f)), new Key<Vector3>(POPUP_SECONDS, Vector3.One)));

    /// <summary>Shrinks "base" and hides it at the end.</summary>
    public static AnimationClip PopupOut() => new("popup_out", POPUP_SECONDS, false,
        new ScaleTrack("base", new Key<Vector3>(0, Vector3.One), new Key<Vector3>(POPUP_SECONDS, new Vector3(0.8f))),
        new ActiveTrack("base", new Key<bool>(0, true), new Key<bool>(POPUP_SECONDS, false)));

    /// <summary>Covers the screen with <paramref name="child"/> within the change time of half a second.</summary>
    public static AnimationClip FadeOut(string name, string child) => new(name, FADE_SECONDS, false,
        new ActiveTrack(child, new Key<bool>(0, true)),
        new ColorTrack(child, new Key<Color>(0, Color.Black.WithAlpha(0)), new Key<Color>(FADE_SECONDS, Color.Black)));

    /// <summary>Uncovers the screen and switches <paramref name="child"/> off at the end.</summary>
    public static AnimationClip FadeIn(string name, string child) => new(name, FADE_SECONDS, false,
        new ActiveTrack(child, new Key<bool>(0, true), new Key<bool>(FADE_SECONDS, false)),
        new ColorTrack(child, new Key<Color>(0, Color.Black), new Key<Color>(FADE_SECONDS, Color.Black.WithAlpha(0))));
}
