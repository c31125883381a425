using System.Numerics;
using Tessera.Platform;
using Tessera.Platform.Hit;
using Tessera.Platform.Input;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Camera = Tessera.Platform.Render.Camera;

namespace Tessera.Input;

/// <summary>
/// Keyboard controls for desktop players, played as touches so that they go
/// through the same sampling as a finger or the mouse: Left/Right (or A/D)
/// held is a sideways drag on empty space until the key is let go, Space or Up
/// a tap on empty space, Escape a tap on the close button of the open popup
/// (or on the settings button when no popup is open), Enter a tap on the OK
/// button of the open popup, Left and Right a tap on the paging buttons where a
/// screen has them (the map). Space while walking lifts the drag, taps, and
/// drags on from the next frame, so the character jumps and walks on through
/// the air as a finger would make it. The touches are queued one per frame
/// and wait while a real finger or the mouse is down.
/// </summary>
public sealed class KeyboardTouches : Component
{
    /// <summary>How far a drag moves each frame, and at most, as parts of the screen width.</summary>
    const float DRAG_STEP = 1f / 64;
    const float DRAG_REACH = 1f / 4;

    /// <summary>Close buttons that Escape taps, the front-most one first; the settings button when none is open.</summary>
    static readonly string[] ESCAPE_BUTTONS =
    [
        nameof(InputCode.INPUT_BUTTON_CLOSE), nameof(InputCode.INPUT_BUTTON_AD_CLOSE), nameof(InputCode.INPUT_BUTTON_REVIEW_CLOSE),
        Services.Ads.AdLayers.INTERSTITIAL_CLOSE,
    ];

    /// <summary>Where a tap or a drag may start, as parts of the screen, tried in order until one lies outside every hit area.</summary>
    static readonly Vector2[] EMPTY_SPOTS =
        [new(0.5f, 0.5f), new(0.5f, 0.35f), new(0.5f, 0.65f), new(0.3f, 0.5f), new(0.7f, 0.5f), new(0.5f, 0.2f), new(0.5f, 0.8f)];

    Camera? uiCamera;
    int dragDirection;
    Vector2 dragStart;
    float dragOffset;

    public override void onBegin() => uiCamera = Scene.Require("System/Main Camera").RequireComponent<Camera>();

    public override void onFrame()
    {
        if (PlayerInput.KeyPressed(Key.Escape)) tapButton(frontMost(ESCAPE_BUTTONS) ?? frontMost(nameof(InputCode.INPUT_BUTTON_CONFIG)));
        else if (PlayerInput.KeyPressed(Key.Enter)) tapButton(frontMost(nameof(InputCode.INPUT_BUTTON_OK)));
        else if (dragDirection != 0 && jumpPressed())
        {
            endDrag();
            tapEmpty();
        }
        else if (dragDirection == 0 && pageButton() is { } page) tapButton(page);
        else if (dragDirection != 0) continueDrag();
        else if (heldDirection() is var direction and not 0) startDrag(direction);
        else if (jumpPressed()) tapEmpty();
    }

    /// <summary>Left or Right just pressed where a screen has paging buttons (the map): a tap on that button instead of a walk.</summary>
    static HitArea2D? pageButton() =>
        PlayerInput.KeyPressed(Key.Left) || PlayerInput.KeyPressed(Key.A) ? frontMost(nameof(InputCode.INPUT_BUTTON_LEFT))
        : PlayerInput.KeyPressed(Key.Right) || PlayerInput.KeyPressed(Key.D) ? frontMost(nameof(InputCode.INPUT_BUTTON_RIGHT))
        : null;

    static bool jumpPressed() => PlayerInput.KeyPressed(Key.Space) || PlayerInput.KeyPressed(Key.Up);

    static int heldDirection() =>
        (PlayerInput.KeyHeld(Key.Right) || PlayerInput.KeyHeld(Key.D) ? 1 : 0) - (PlayerInput.KeyHeld(Key.Left) || PlayerInput.KeyHeld(Key.A) ? 1 : 0);

    void startDrag(int direction)
    {
        dragDirection = direction;
        dragOffset = 0;
        dragStart = emptySpot(new Vector2(direction * DRAG_REACH * Screen.Width, 0));
        queue(TouchPhase.Began, dragStart);
    }

    /// <summary>One step sideways while the key is held, then the release; a step waits while the last one is still queued.</summary>
    void continueDrag()
    {
        var held = dragDirection > 0
            ? PlayerInput.KeyHeld(Key.Right) || PlayerInput.KeyHeld(Key.D)
            : PlayerInput.KeyHeld(Key.Left) || PlayerInput.KeyHeld(Key.A);
        if (!held)
        {
            endDrag();
            return;
        }
        if (World.Current.Input.SyntheticTouchesPending > 0) return;
        dragOffset = MathF.Min(dragOffset + DRAG_STEP * Screen.Width, DRAG_REACH * Screen.Width);
        queue(TouchPhase.Moved, dragPoint());
    }

    void endDrag()
    {
        queue(TouchPhase.Ended, dragPoint());
        dragDirection = 0;
    }

    Vector2 dragPoint() => dragStart + new Vector2(dragDirection * dragOffset, 0);

    void tapEmpty()
    {
        var at = emptySpot(Vector2.Zero);
        queue(TouchPhase.Began, at);
        queue(TouchPhase.Ended, at);
    }

    /// <summary>A press and a release on the centre of the button; a drag in progress is released first.</summary>
    void tapButton(HitArea2D? button)
    {
        if (button == null) return;
        if (dragDirection != 0) endDrag();
        var (min, max) = button.Bounds;
        var centre = (min + max) / 2;
        var at = uiCamera!.WorldToScreenPoint(new Vector3(centre, 0), Screen.Width, Screen.Height);
        queue(TouchPhase.Began, at);
        queue(TouchPhase.Ended, at);
    }

    /// <summary>The live button of one of the names drawn in front of the others (highest sorting order, then the last added).</summary>
    static HitArea2D? frontMost(params string[] names)
    {
        HitArea2D? best = null;
        var bestOrder = int.MinValue;
        foreach (var area in World.Current.ComponentsOf<HitArea2D>())
        {
            if (Array.IndexOf(names, area.GameObject.Name) < 0) continue;
            var order = area.GameObject.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
            if (best != null && order < bestOrder) continue;
            best = area;
            bestOrder = order;
        }
        return best;
    }

    /// <summary>A screen point outside every hit area, from which <paramref name="reach"/> pixels away is outside them too; the centre if none is.</summary>
    Vector2 emptySpot(Vector2 reach)
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
        foreach (var spot in EMPTY_SPOTS)
        {
            var at = spot * screen;
            if (isEmpty(at) && isEmpty(at + reach)) return at;
        }
        return EMPTY_SPOTS[0] * screen;
    }

    bool isEmpty(Vector2 screenPoint)
    {
        var world = uiCamera!.ScreenToWorldPoint(screenPoint, Screen.Width, Screen.Height);
        return HitTest2D.OverlapPoint(new Vector2(world.X, world.Y)) == null;
    }

    static void queue(TouchPhase phase, Vector2 at) => PlayerInput.QueueSyntheticTouch(new TouchPoint(0, phase, at));
}
