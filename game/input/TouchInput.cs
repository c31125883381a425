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

    /// <summary>1 = touch, 0 = mouse (left button); any other value samples nothing.</summary>
    public int SampledDevice;
    public Camera? Camera;
    public Vector2 TapPoint;
    public HitArea2D? AreaUnderTap;
    public RayHit2D? RayHit;
    public SceneObject? PressedObject;

    Pointer pointer = null!;

    public override void OnBegin()
    {
        pointer = this.Session.Pointer;
        SampledDevice = 1;
        Camera = Scene.Require(StartSceneNames.UiCameraPath).RequireComponent<Camera>();
        // One finger plays: a second one does not move the character.
        PlayerInput.MultiTouchEnabled = false;
    }

    public override void OnFrame()
    {
        if (SampledDevice == 1) SampleTouch();
        else if (SampledDevice == 0) SampleMouse();
    }

    void SampleTouch()
    {
        if (PlayerInput.TouchCount == 0) return;
        var touch = PlayerInput.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began: PressStep(touch.Position); break;
            case TouchPhase.Moved: MovingStep(touch.Position); break;
            case TouchPhase.Ended: ReleaseStep(touch.Position); break;
            default: pointer.Went(PointerPhase.None); break;
        }
    }

    void SampleMouse()
    {
        if (PlayerInput.MouseButtonDown) PressStep(PlayerInput.MousePosition);
        else if (PlayerInput.MouseButtonHeld) MovingStep(PlayerInput.MousePosition);
        else if (PlayerInput.MouseButtonUp) ReleaseStep(PlayerInput.MousePosition);
        else pointer.Went(PointerPhase.None);
    }

    /// <summary>A press on a hit area is the area's, not open space's: play does not walk or jump through a button.</summary>
    void PressStep(Vector2 screen)
    {
        Locate(screen);
        pointer.WentDown(screen, TapPoint);
        if (AreaUnderTap == null) return;
        if (RayCast() is not { } hit) return;
        Tint(hit.GameObject, PressTint);
        PressedObject = hit.GameObject;
        pointer.Went(PointerPhase.None);
    }

    void MovingStep(Vector2 screen)
    {
        Locate(screen);
        pointer.Moved(screen, TapPoint);
        if (AreaUnderTap != null)
        {
            if (RayCast() != null) pointer.Went(PointerPhase.None);
        }
        else
        {
            ForgetPressed();
        }
    }

    void ReleaseStep(Vector2 screen)
    {
        Locate(screen);
        pointer.WentUp(screen, TapPoint);
        if (AreaUnderTap != null)
        {
            if (RayCast() != null && PressedObject != null)
            {
                if (!pointer.PressIsGuarded) ResolveRelease();
                else Log.Write($"input: the press on {PressedObject.Name} began before an overlay that had just appeared had been up {Pointer.OverlayGuardSeconds} s; it is not taken");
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
        var released = RayHit?.Area.GameObject.Name;
        var pressed = PressedObject?.Name;
        if (released == null || pressed == null) return;
        var cell = GameButtons.CellNamed(released);
        if (cell >= 0 && GameButtons.CellNamed(pressed) >= 0) pointer.ReleasedOn(GameButton.None, cell);
        else if (released == pressed) pointer.ReleasedOn(GameButtons.Named(released), -1);
    }

    void Locate(Vector2 screen)
    {
        var world = Camera!.ScreenToWorldPoint(screen, Screen.Width, Screen.Height);
        TapPoint = new Vector2(world.X, world.Y);
        AreaUnderTap = HitTest2D.OverlapPoint(TapPoint);
    }

    HitArea2D? RayCast()
    {
        RayHit = HitTest2D.Raycast(TapPoint, new Vector2(0, -1));
        return RayHit?.Area;
    }

    void ForgetPressed()
    {
        if (PressedObject == null) return;
        Tint(PressedObject, Color.White);
        PressedObject = null;
    }

    static void Tint(SceneObject o, Color c)
    {
        var sprite = o.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Color = c;
    }
}
