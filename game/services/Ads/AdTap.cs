using System.Numerics;
using Tessera.Platform;
using Tessera.Platform.Hit;
using Tessera.Platform.Input;
using Camera = Tessera.Platform.Render.Camera;
using Tessera.Content.Scene;

namespace Tessera.Services.Ads;

/// <summary>
/// A click on an ad's hit area: touch 0 pressed and released on it while it
/// is the front-most area under the finger, or a key pressing it. Ads are outside the game, so their
/// areas yield no button code; the game's sampling only sees a blocker. An
/// ad takes no press in its first moments on screen, nor while the world's
/// guard against presses meant for what was there before holds.
/// </summary>
sealed class AdTap(World world)
{
    readonly HashSet<HitArea2D> pressed = new();
    double takesFrom = double.MinValue;

    /// <summary>The ad has just appeared (shown, or its picture arrived while shown): presses of its first moments are not taken.</summary>
    public void Appeared() => takesFrom = world.Clock.RealTimeSinceStart + Input.Pointer.OverlayGuardSeconds;

    /// <summary>Reads this frame's touch and key press; call once a frame. Returns the area clicked, if any of <paramref name="areas"/>.</summary>
    /// <remarks>The areas come as a span, so the call of every frame makes no array.</remarks>
    public HitArea2D? Sample(Camera? uiCamera, Input.Pointer samples, params ReadOnlySpan<HitArea2D> areas)
    {
        if (world.Clock.RealTimeSinceStart >= takesFrom)
        {
            foreach (var area in areas)
                if (samples.TakePressed(area)) return area;
        }
        var touches = world.Input.Touches;
        if (uiCamera == null || touches.Count == 0) return null;
        var touch = touches[0];
        if (touch.Phase is not (TouchPhase.Began or TouchPhase.Ended)) return null;
        var at = uiCamera.ScreenToWorldPoint(touch.Position, world.Backend.ScreenWidth, world.Backend.ScreenHeight);
        var front = HitTest2D.OverlapPoint(world, new Vector2(at.X, at.Y));
        if (touch.Phase == TouchPhase.Began)
        {
            pressed.Clear();
            if (front == null || !Among(front, areas)) return null;
            var now = world.Clock.RealTimeSinceStart;
            if (now >= takesFrom && samples.TakesPress(now)) pressed.Add(front);
            else Log.Write($"ad: a press on {front.GameObject.Name} in its first {Input.Pointer.OverlayGuardSeconds} s on screen is not taken");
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

    public static Camera? UiCamera(World world) => world.Find(StartSceneNames.UiCameraPath)?.GetComponent<Camera>();
}
