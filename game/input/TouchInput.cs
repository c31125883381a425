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
/// Turns touch 0 into numbers that the screens poll: input states, button
/// codes and cell codes in the world's <see cref="TouchSamples"/>. Sampling
/// runs in OnFrame, so it is complete before the main controller's per-frame
/// step.
/// </summary>
public sealed partial class TouchInput : Component
{
    static readonly Color PressTint = new(0.75f, 0.75f, 0.75f, 1);

    /// <summary>1 = touch, 0 = mouse (left button); any other value samples nothing.</summary>
    public int SampledDevice;
    public Camera? Camera;
    public Vector2 TapPoint;
    public HitArea2D? AreaUnderTap;
    public RayHit2D? RayHit;
    public SceneObject? PressedObject;

    TouchSamples samples = null!;
    /// <summary>When the current press began, in real time: a press older than the newest overlay presses nothing.</summary>
    float pressBegan;

    public override void OnBegin()
    {
        samples = this.Session.Touch;
        SampledDevice = 1;
        Camera = Scene.Require(StartSceneNames.UiCameraPath).RequireComponent<Camera>();
        // One finger plays: a second one does not move the character.
        PlayerInput.MultiTouchEnabled = false;
        samples.Mode = SingleTouch;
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
            default: samples.Status[0] = NoInput; break;
        }
    }

    void SampleMouse()
    {
        if (PlayerInput.MouseButtonDown) PressStep(PlayerInput.MousePosition);
        else if (PlayerInput.MouseButtonHeld) MovingStep(PlayerInput.MousePosition);
        else if (PlayerInput.MouseButtonUp) ReleaseStep(PlayerInput.MousePosition);
        else samples.Status[0] = NoInput;
    }

    void PressStep(Vector2 screen)
    {
        samples.Status[0] = PressInput;
        samples.PressTime[0] = pressBegan = Time.RealTimeSinceStart;
        Locate(screen);
        samples.DownX[0] = samples.NowX[0] = (int)screen.X;
        samples.DownY[0] = samples.NowY[0] = (int)screen.Y;
        samples.WorldDownX[0] = samples.WorldNowX[0] = TapPoint.X;
        samples.WorldDownY[0] = samples.WorldNowY[0] = TapPoint.Y;
        if (AreaUnderTap == null) return;
        if (RayCast() is not { } hit) return;
        var name = hit.GameObject.Name;
        if (name == nameof(TopButton)) samples.PressStatus[0] = TopButton;
        if (name == nameof(BottomButton)) samples.PressStatus[0] = BottomButton;
        Tint(hit.GameObject, PressTint);
        PressedObject = hit.GameObject;
        samples.Status[0] = NoInput;
    }

    void MovingStep(Vector2 screen)
    {
        samples.Status[0] = DragInput;
        Locate(screen);
        samples.NowX[0] = (int)screen.X;
        samples.NowY[0] = (int)screen.Y;
        samples.WorldNowX[0] = TapPoint.X;
        samples.WorldNowY[0] = TapPoint.Y;
        if (AreaUnderTap != null)
        {
            if (RayCast() != null) samples.Status[0] = NoInput;
        }
        else
        {
            ForgetPressed();
        }
    }

    void ReleaseStep(Vector2 screen)
    {
        samples.Status[0] = ReleaseInput;
        samples.PressTime[0] = Time.RealTimeSinceStart - samples.PressTime[0];
        Locate(screen);
        samples.UpX[0] = (int)screen.X;
        samples.UpY[0] = (int)screen.Y;
        samples.WorldUpX[0] = TapPoint.X;
        samples.WorldUpY[0] = TapPoint.Y;
        if (AreaUnderTap != null)
        {
            if (RayCast() != null && PressedObject != null)
            {
                if (samples.TakesPress(pressBegan)) ResolveRelease(0);
                else Log.Write($"input: the press on {PressedObject.Name} began before an overlay that had just appeared had been up {TouchSamples.OverlayGuardSeconds} s; it is not taken");
                ForgetPressed();
            }
        }
        else
        {
            ForgetPressed();
        }
    }

    /// <summary>Resolves a release into a button or cell code when the press and the release are on objects of that name.</summary>
    public void ResolveRelease(int i)
    {
        var released = RayHit?.Area.GameObject.Name;
        var pressed = PressedObject?.Name;
        if (released == null || pressed == null) return;
        foreach (var (name, code) in ReleaseButtons)
            if (released == name && pressed == name) samples.Status[i] = code;
        if (released.Contains(CellButtonPrefix, StringComparison.Ordinal) && pressed.Contains(CellButtonPrefix, StringComparison.Ordinal) &&
            int.TryParse(released[(released.LastIndexOf('_') + 1)..], out var n))
        {
            samples.Status[i] = CellButton + n;
        }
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
