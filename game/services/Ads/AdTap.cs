using System.Numerics;
using Tessera.Platform;
using Tessera.Platform.Hit;
using Tessera.Platform.Input;
using Tessera.Platform.Scene;
using Camera = Tessera.Platform.Render.Camera;
using Tessera.Content.Scene;

namespace Tessera.Services.Ads;

/// <summary>
/// A click on an ad's hit area: touch 0 pressed and released on it while it
/// is the front-most area under the finger. Ads are outside the game, so their
/// areas yield no button code; the game's sampling only sees a blocker. An
/// ad takes no press in its first moments on screen, nor while the world's
/// guard against presses meant for what was there before holds.
/// </summary>
sealed class AdTap
{
    readonly HashSet<HitArea2D> pressed = new();
    float takesFrom = float.MinValue;

    /// <summary>The ad has just appeared (shown, or its picture arrived while shown): presses of its first moments are not taken.</summary>
    public void Appeared() => takesFrom = Time.RealTimeSinceStart + Input.TouchSamples.OverlayGuardSeconds;

    /// <summary>Reads this frame's touch; call once a frame. Returns the area clicked, if any of <paramref name="areas"/>.</summary>
    /// <remarks>The areas come as a span, so the call of every frame makes no array.</remarks>
    public HitArea2D? Sample(Camera? uiCamera, Input.TouchSamples samples, params ReadOnlySpan<HitArea2D> areas)
    {
        if (uiCamera == null || PlayerInput.TouchCount == 0) return null;
        var touch = PlayerInput.GetTouch(0);
        if (touch.Phase is not (TouchPhase.Began or TouchPhase.Ended)) return null;
        var world = uiCamera.ScreenToWorldPoint(touch.Position, Screen.Width, Screen.Height);
        var front = HitTest2D.OverlapPoint(new Vector2(world.X, world.Y));
        if (touch.Phase == TouchPhase.Began)
        {
            pressed.Clear();
            if (front == null || !Among(front, areas)) return null;
            var now = Time.RealTimeSinceStart;
            if (now >= takesFrom && samples.TakesPress(now)) pressed.Add(front);
            else Log.Write($"ad: a press on {front.GameObject.Name} in its first {Input.TouchSamples.OverlayGuardSeconds} s on screen is not taken");
            return null;
        }
        var clicked = front != null && pressed.Contains(front) ? front : null;
        pressed.Clear();
        return clicked;
    }

    static bool Among(HitArea2D area, ReadOnlySpan<HitArea2D> areas)
    {
        foreach (var a in areas)
            if (a == area) return true;
        return false;
    }

    public static Camera? UiCamera() => Scene.Find(StartSceneNames.UiCameraPath)?.GetComponent<Camera>();
}
