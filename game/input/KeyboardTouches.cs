using System.Numerics;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Hit;
using Tessera.Platform.Input;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Camera = Tessera.Platform.Render.Camera;
using Tessera.Content.Scene;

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
/// open, else the Menu button in play and Quit on the title (which asks). A jump while walking lifts the drag,
/// taps, and drags on from the next frame, so the character jumps and walks
/// on through the air as a finger would make it. The touches are queued one
/// per frame and wait while a real finger or the mouse is down.
/// </summary>
public sealed class KeyboardTouches : Component
{
    /// <summary>How far a drag moves each frame, and at most, as parts of the screen width.</summary>
    const float DragStep = 1f / 64;
    const float DragReach = 1f / 4;

    /// <summary>Close buttons that Escape taps, the front-most one first; the Menu button when none is open.</summary>
    static readonly string[] EscapeButtons =
    [
        GameButton.Close.ObjectName(), GameButton.AdClose.ObjectName(), GameButton.ReviewClose.ObjectName(),
        Services.Ads.AdLayers.InterstitialCloseButton,
    ];

    /// <summary>Where a tap or a drag may start, as parts of the screen, tried in order until one lies outside every hit area.</summary>
    static readonly Vector2[] EmptySpots =
        [new(0.5f, 0.5f), new(0.5f, 0.35f), new(0.5f, 0.65f), new(0.3f, 0.5f), new(0.7f, 0.5f), new(0.5f, 0.2f), new(0.5f, 0.8f)];

    /// <summary>While true (a settings row waits for its new key) the keys and the pad are left to whoever asked.</summary>
    public bool KeysCaptured;

    Controls controls = null!;
    Camera? uiCamera;
    ButtonFocus? focus;
    /// <summary>In play, whether Tab has put the focus on the play screen's buttons (until the next walk or jump).</summary>
    bool playFocus;
    int dragDirection;
    Vector2 dragStart;
    float dragOffset;

    public ButtonFocus Focus => focus!;

    public override void OnCreate() => this.Session.Keyboard = this;

    public override void OnBegin()
    {
        controls = this.Session.Controls;
        uiCamera = Scene.Require(StartSceneNames.UiCameraPath).RequireComponent<Camera>();
        focus = new ButtonFocus(Scene.Require(StartSceneNames.FocusRingPath));
    }

    public override void OnFrame()
    {
        controls.Update();
        // A mouse player has no ring and no keys to act on: nothing to look for.
        if (controls.LastDevice == InputDevice.Mouse && dragDirection == 0)
        {
            focus!.Show(false);
            return;
        }
        focus!.Collect();
        // The play screen with nothing over it: its Menu button is within reach.
        var inPlay = focus.Has(GameButton.Menu.ObjectName());
        if (!inPlay) playFocus = false;
        if (!KeysCaptured) Act(inPlay);
        focus.Show(controls.LastDevice != InputDevice.Mouse && (!inPlay || playFocus));
    }

    void Act(bool inPlay)
    {
        if (Controls.BackPressed()) TapButton(FrontMost(EscapeButtons) ?? (inPlay ? FrontMost(GameButton.Menu.ObjectName()) : focus!.Find(GameButton.Quit.ObjectName())));
        else if (inPlay) ActInPlay();
        else if (Controls.TabStep() is var tab and not 0) focus!.Step(tab);
        else if (PageButton() is { } page) TapButton(page);
        else if (controls.NavigateStep() is var step && step != Vector2.Zero) focus!.Move(step);
        else if (Controls.ConfirmPressed()) TapButton(focus!.Current);
    }

    void ActInPlay()
    {
        if (controls.MenuPressed())
        {
            TapButton(FrontMost(GameButton.Menu.ObjectName()));
        }
        else if (Controls.TabStep() is var tab and not 0)
        {
            if (playFocus) focus!.Step(tab);
            playFocus = true;
        }
        else if (playFocus && Controls.EnterPressed())
        {
            TapButton(focus!.Current);
        }
        else if (dragDirection != 0 && controls.JumpPressed())
        {
            playFocus = false;
            EndDrag();
            TapEmpty();
        }
        else if (dragDirection != 0)
        {
            ContinueDrag();
        }
        else if (controls.WalkDirection() is var direction and not 0)
        {
            playFocus = false;
            StartDrag(direction);
        }
        else if (controls.JumpPressed())
        {
            playFocus = false;
            TapEmpty();
        }
    }

    /// <summary>
    /// A page back or on where the screen has paging buttons within reach (the
    /// map): the shoulders, the walk keys, and there Left and Right (arrows,
    /// d-pad, stick) too, instead of moving the focus sideways.
    /// </summary>
    HitArea2D? PageButton()
    {
        if (!focus!.Has(GameButton.Left.ObjectName()) || !focus.Has(GameButton.Right.ObjectName())) return null;
        var page = controls.PageStep();
        if (page == 0) page = (int)controls.NavigateStep().X;
        return page switch
        {
            < 0 => focus.Find(GameButton.Left.ObjectName()),
            > 0 => focus.Find(GameButton.Right.ObjectName()),
            _ => null,
        };
    }

    void StartDrag(int direction)
    {
        dragDirection = direction;
        dragOffset = 0;
        dragStart = EmptySpot(new Vector2(direction * DragReach * Screen.Width, 0));
        Queue(TouchPhase.Began, dragStart);
    }

    /// <summary>One step sideways while the walk is held, then the release; a step waits while the last one is still queued.</summary>
    void ContinueDrag()
    {
        if (!controls.WalkHeld(dragDirection))
        {
            EndDrag();
            return;
        }
        if (this.Session.World.Input.SyntheticTouchesPending > 0) return;
        var reach = DragReach * Screen.Width;
        // Once the drag has its full reach the finger is held still, as a real one would be.
        var phase = dragOffset < reach ? TouchPhase.Moved : TouchPhase.Stationary;
        dragOffset = MathF.Min(dragOffset + DragStep * Screen.Width, reach);
        Queue(phase, DragPoint());
    }

    void EndDrag()
    {
        Queue(TouchPhase.Ended, DragPoint());
        dragDirection = 0;
    }

    Vector2 DragPoint() => dragStart + new Vector2(dragDirection * dragOffset, 0);

    void TapEmpty()
    {
        var at = EmptySpot(Vector2.Zero);
        Queue(TouchPhase.Began, at);
        Queue(TouchPhase.Ended, at);
    }

    /// <summary>A press and a release on the centre of the button; a drag in progress is released first.</summary>
    void TapButton(HitArea2D? button)
    {
        if (button == null) return;
        if (dragDirection != 0) EndDrag();
        var (min, max) = button.Bounds;
        var centre = (min + max) / 2;
        var at = uiCamera!.WorldToScreenPoint(new Vector3(centre, 0), Screen.Width, Screen.Height);
        Queue(TouchPhase.Began, at);
        Queue(TouchPhase.Ended, at);
    }

    /// <summary>The live button of one of the names drawn in front of the others (highest sorting order, then the last added).</summary>
    static HitArea2D? FrontMost(params string[] names)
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
    Vector2 EmptySpot(Vector2 reach)
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
        foreach (var spot in EmptySpots)
        {
            var at = spot * screen;
            if (IsEmpty(at) && IsEmpty(at + reach)) return at;
        }
        return EmptySpots[0] * screen;
    }

    bool IsEmpty(Vector2 screenPoint)
    {
        var world = uiCamera!.ScreenToWorldPoint(screenPoint, Screen.Width, Screen.Height);
        return HitTest2D.OverlapPoint(new Vector2(world.X, world.Y)) == null;
    }

    static void Queue(TouchPhase phase, Vector2 at) => PlayerInput.QueueSyntheticTouch(new TouchPoint(0, phase, at));
}
