using System.Numerics;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Hit;
using Tessera.Platform.Input;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Camera = Tessera.Platform.Render.Camera;

namespace Tessera.Input;

/// <summary>
/// Keyboard and gamepad controls, played as touches so that they go through
/// the same sampling as a finger or the mouse and every rule of the screens
/// holds. In play (the Menu button within reach, no popup over it) walking
/// held is a sideways drag on empty space until it is let go, a jump a tap on
/// empty space, the menu key or Start a tap on the Menu button, and Tab puts
/// the focus on the play screen's buttons for Enter. Everywhere else the
/// arrows, the d-pad and the stick move the focus between the buttons within
/// reach (see <see cref="ButtonFocus"/>), Enter, Space or South tap the
/// focused one, and on the map Left and Right (the walk keys, the shoulders)
/// tap the paging buttons. Escape or East taps the close button of what is
/// open, or the Menu button in play. A jump while walking lifts the drag,
/// taps, and drags on from the next frame, so the character jumps and walks
/// on through the air as a finger would make it. The touches are queued one
/// per frame and wait while a real finger or the mouse is down.
/// </summary>
public sealed class KeyboardTouches : Component
{
    /// <summary>How far a drag moves each frame, and at most, as parts of the screen width.</summary>
    const float DRAG_STEP = 1f / 64;
    const float DRAG_REACH = 1f / 4;

    /// <summary>Close buttons that Escape taps, the front-most one first; the Menu button when none is open.</summary>
    static readonly string[] ESCAPE_BUTTONS =
    [
        nameof(InputCode.INPUT_BUTTON_CLOSE), nameof(InputCode.INPUT_BUTTON_AD_CLOSE), nameof(InputCode.INPUT_BUTTON_REVIEW_CLOSE),
        Services.Ads.AdLayers.INTERSTITIAL_CLOSE,
    ];

    /// <summary>Where a tap or a drag may start, as parts of the screen, tried in order until one lies outside every hit area.</summary>
    static readonly Vector2[] EMPTY_SPOTS =
        [new(0.5f, 0.5f), new(0.5f, 0.35f), new(0.5f, 0.65f), new(0.3f, 0.5f), new(0.7f, 0.5f), new(0.5f, 0.2f), new(0.5f, 0.8f)];

    /// <summary>While true (a settings row waits for its new key) the keys and the pad are left to whoever asked.</summary>
    public bool keysCaptured;

    Controls controls = null!;
    Camera? uiCamera;
    ButtonFocus? focus;
    /// <summary>In play, whether Tab has put the focus on the play screen's buttons (until the next walk or jump).</summary>
    bool playFocus;
    int dragDirection;
    Vector2 dragStart;
    float dragOffset;

    public ButtonFocus Focus => focus!;

    public override void onCreate() => this.Session.Keyboard = this;

    public override void onBegin()
    {
        controls = this.Session.Controls;
        uiCamera = Scene.Require("System/Main Camera").RequireComponent<Camera>();
        focus = new ButtonFocus(Scene.Require("System/FocusRing"));
    }

    public override void onFrame()
    {
        controls.update();
        // A mouse player has no ring and no keys to act on: nothing to look for.
        if (controls.lastDevice == InputDevice.Mouse && dragDirection == 0)
        {
            focus!.Show(false);
            return;
        }
        focus!.Collect();
        // The play screen with nothing over it: its Menu button is within reach.
        var inPlay = focus.Has(nameof(InputCode.INPUT_BUTTON_CONFIG));
        if (!inPlay) playFocus = false;
        if (!keysCaptured) act(inPlay);
        focus.Show(controls.lastDevice != InputDevice.Mouse && (!inPlay || playFocus));
    }

    void act(bool inPlay)
    {
        if (Controls.backPressed()) tapButton(frontMost(ESCAPE_BUTTONS) ?? (inPlay ? frontMost(nameof(InputCode.INPUT_BUTTON_CONFIG)) : null));
        else if (inPlay) actInPlay();
        else if (Controls.tabStep() is var tab and not 0) focus!.Step(tab);
        else if (pageButton() is { } page) tapButton(page);
        else if (controls.navigateStep() is var step && step != Vector2.Zero) focus!.Move(step);
        else if (Controls.confirmPressed()) tapButton(focus!.Current);
    }

    void actInPlay()
    {
        if (controls.menuPressed()) tapButton(frontMost(nameof(InputCode.INPUT_BUTTON_CONFIG)));
        else if (Controls.tabStep() is var tab and not 0)
        {
            if (playFocus) focus!.Step(tab);
            playFocus = true;
        }
        else if (playFocus && Controls.enterPressed()) tapButton(focus!.Current);
        else if (dragDirection != 0 && controls.jumpPressed())
        {
            playFocus = false;
            endDrag();
            tapEmpty();
        }
        else if (dragDirection != 0) continueDrag();
        else if (controls.walkDirection() is var direction and not 0)
        {
            playFocus = false;
            startDrag(direction);
        }
        else if (controls.jumpPressed())
        {
            playFocus = false;
            tapEmpty();
        }
    }

    /// <summary>
    /// A page back or on where the screen has paging buttons within reach (the
    /// map): the shoulders, the walk keys, and there Left and Right (arrows,
    /// d-pad, stick) too, instead of moving the focus sideways.
    /// </summary>
    HitArea2D? pageButton()
    {
        if (!focus!.Has(nameof(InputCode.INPUT_BUTTON_LEFT)) || !focus.Has(nameof(InputCode.INPUT_BUTTON_RIGHT))) return null;
        var page = controls.pageStep();
        if (page == 0) page = (int)controls.navigateStep().X;
        return page switch
        {
            < 0 => focus.Find(nameof(InputCode.INPUT_BUTTON_LEFT)),
            > 0 => focus.Find(nameof(InputCode.INPUT_BUTTON_RIGHT)),
            _ => null,
        };
    }

    void startDrag(int direction)
    {
        dragDirection = direction;
        dragOffset = 0;
        dragStart = emptySpot(new Vector2(direction * DRAG_REACH * Screen.Width, 0));
        queue(TouchPhase.Began, dragStart);
    }

    /// <summary>One step sideways while the walk is held, then the release; a step waits while the last one is still queued.</summary>
    void continueDrag()
    {
        if (!controls.walkHeld(dragDirection))
        {
            endDrag();
            return;
        }
        if (World.Current.Input.SyntheticTouchesPending > 0) return;
        var reach = DRAG_REACH * Screen.Width;
        // Once the drag has its full reach the finger is held still, as a real one would be.
        var phase = dragOffset < reach ? TouchPhase.Moved : TouchPhase.Stationary;
        dragOffset = MathF.Min(dragOffset + DRAG_STEP * Screen.Width, reach);
        queue(phase, dragPoint());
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
