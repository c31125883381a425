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
/// Samples the pointer (touch 0, or the mouse) into the world's
/// <see cref="Pointer"/>: what it does over open space, and the button or
/// cell it is pressed and released on. Sampling runs in OnFrame, so it is
/// complete before the main controller's per-frame step.
/// </summary>
public sealed class TouchInput : Component
{
    static readonly Color PressTint = new(0.75f, 0.75f, 0.75f, 1);

    Camera? camera;
    /// <summary>Where the pointer is in world units, the hit area there and the front-most one a ray from it finds.</summary>
    Vector2 tapPoint;
    HitArea2D? areaUnderTap;
    RayHit2D? rayHit;
    /// <summary>The object the current press went down on, tinted while it is held.</summary>
    SceneObject? pressedObject;

    Pointer pointer = null!;

    public override void OnBegin()
    {
        pointer = this.Session.Pointer;
        camera = World.Require(StartSceneNames.UiCameraPath).RequireComponent<Camera>();
        // One finger plays: a second one does not move the character.
        World.Input.MultiTouchEnabled = false;
    }

    /// <summary>Touch 0, which every back end fills from the mouse's left button as from a finger.</summary>
    public override void OnFrame()
    {
        var touches = World.Input.Touches;
        if (touches.Count == 0) return;
        var touch = touches[0];
        switch (touch.Phase)
        {
            case TouchPhase.Began: PressStep(touch.Position); break;
            case TouchPhase.Moved: MovingStep(touch.Position); break;
            case TouchPhase.Ended: ReleaseStep(touch.Position); break;
            default: pointer.Idle(); break;
        }
    }

    /// <summary>A press on a hit area is the area's, not open space's: play does not walk or jump through a button.</summary>
    void PressStep(Vector2 screen)
    {
        Locate(screen);
        pointer.WentDown(screen, tapPoint);
        if (areaUnderTap == null) return;
        if (RayCast() is not { } hit) return;
        Tint(hit.GameObject, PressTint);
        pressedObject = hit.GameObject;
        pointer.Idle();
    }

    void MovingStep(Vector2 screen)
    {
        Locate(screen);
        pointer.Moved(screen, tapPoint);
        if (areaUnderTap != null)
        {
            if (RayCast() != null) pointer.Idle();
        }
        else
        {
            ForgetPressed();
        }
    }

    void ReleaseStep(Vector2 screen)
    {
        Locate(screen);
        pointer.WentUp(screen, tapPoint);
        if (areaUnderTap != null)
        {
            if (RayCast() != null && pressedObject != null)
            {
                if (!pointer.PressIsGuarded) ResolveRelease();
                else Log.Write($"input: the press on {pressedObject.Name} began before an overlay that had just appeared had been up {Pointer.OverlayGuardSeconds} s; it is not taken");
                ForgetPressed();
            }
        }
        else
        {
            ForgetPressed();
        }
    }

    /// <summary>A release presses a button when the press and the release are on it, a cell when both are on cells (the released one).</summary>
    void ResolveRelease()
    {
        var released = rayHit?.Area.GameObject.Name;
        var pressed = pressedObject?.Name;
        if (released == null || pressed == null) return;
        var cell = GameButtons.CellNamed(released);
        if (cell >= 0 && GameButtons.CellNamed(pressed) >= 0) pointer.ReleasedOn(GameButton.None, cell);
        else if (released == pressed) pointer.ReleasedOn(GameButtons.Named(released), -1);
    }

    void Locate(Vector2 screen)
    {
        var world = camera!.ScreenToWorldPoint(screen, World.Backend.ScreenWidth, World.Backend.ScreenHeight);
        tapPoint = new Vector2(world.X, world.Y);
        areaUnderTap = HitTest2D.OverlapPoint(World, tapPoint);
    }

    HitArea2D? RayCast()
    {
        rayHit = HitTest2D.Raycast(World, tapPoint, new Vector2(0, -1));
        return rayHit?.Area;
    }

    void ForgetPressed()
    {
        if (pressedObject == null) return;
        Tint(pressedObject, Color.White);
        pressedObject = null;
    }

    static void Tint(SceneObject o, Color c)
    {
        var sprite = o.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Color = c;
    }
}
