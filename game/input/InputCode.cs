/*
 * Samples one pointer each frame and sorts it into a press, a move or a release, which write
 * positions, times and a status to the session's TouchSamples. Each step first calls locate, which
 * sets tapPoint2D and collition2D, and only then casts a ray for the area hit. The pressed object
 * is kept in hitObject2D from press to release, so that a button fires only if both ends match.
 * Touches on a hit area are hidden from the screens as INPUT_NULL until the release resolves them.
 */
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
/// Turns touch 0 into numbers that the screens poll: input states, button
/// codes and cell codes in the world's <see cref="TouchSamples"/>. Sampling
/// runs in onFrame, so it is complete before the main controller's per-frame
/// step.
/// </summary>
public sealed partial class InputCode : Component
{
    /// <summary>
    /// Shown while a button is pressed; forgetPressed then sets plain white, not a saved colour.
    /// </summary>
    static readonly Color PRESS_TINT = new(0.75f, 0.75f, 0.75f, 1);

    /// <summary>1 = touch, 0 = mouse (left button); any other value samples nothing.</summary>
    public int input_type;
    public Camera? Camera;
    public Vector2 tapPoint2D;
    public HitArea2D? collition2D;
    public RayHit2D? hit2D;
    public SceneObject? hitObject2D;

    TouchSamples samples = null!;

    public override void onBegin()
    {
        // Must come before setMode, which writes to samples.
        samples = this.Session.Touch;
        input_type = 1;
        Camera = Scene.Require("System/Main Camera").RequireComponent<Camera>();
        setMode(MODE_SINGLE);
    }

    public void setMode(int mode_param)
    {
        // Another mode value leaves multi-touch as it is but is still recorded.
        if (mode_param == MODE_DOUBLE) PlayerInput.MultiTouchEnabled = true;
        else if (mode_param == MODE_SINGLE) PlayerInput.MultiTouchEnabled = false;
        samples.mode = mode_param;
    }

    public static float checkInputDistance(float dx, float dy, float nx, float ny) =>
        Vector2.Distance(new Vector2(dx, dy), new Vector2(nx, ny));

    public override void onFrame()
    {
        if (input_type == 1) sampleTouch();
        else if (input_type == 0) sampleMouse();
    }

    void sampleTouch()
    {
        // Without a touch the samples keep their last values, so a code from a release stays
        // readable until something overwrites it.
        if (PlayerInput.TouchCount == 0) return;
        var touch = PlayerInput.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began: pressStep(touch.Position); break;
            case TouchPhase.Moved: movingStep(touch.Position); break;
            case TouchPhase.Ended: releaseStep(touch.Position); break;
            // A touch in another phase reads as no input, but the pressed object is kept.
            default: samples.input_status[0] = INPUT_NULL; break;
        }
    }

    void sampleMouse()
    {
        // Down is tested before held, so a frame that reports both counts as the press.
        if (PlayerInput.MouseButtonDown) pressStep(PlayerInput.MousePosition);
        else if (PlayerInput.MouseButtonHeld) movingStep(PlayerInput.MousePosition);
        else if (PlayerInput.MouseButtonUp) releaseStep(PlayerInput.MousePosition);
        else samples.input_status[0] = INPUT_NULL;
    }

    void pressStep(Vector2 screen)
    {
        samples.input_status[0] = INPUT_DOWN;
        // Holds the start time until releaseStep turns it into a duration: pressed at 12.0 and
        // released at 12.5 leaves 0.5.
        samples.input_time[0] = Time.RealTimeSinceStart;
        locate(screen);
        samples.input_down_x[0] = samples.input_now_x[0] = (int)screen.X;
        samples.input_down_y[0] = samples.input_now_y[0] = (int)screen.Y;
        samples.input_world_down_x[0] = samples.input_world_now_x[0] = tapPoint2D.X;
        samples.input_world_down_y[0] = samples.input_world_now_y[0] = tapPoint2D.Y;
        // The ray runs downward from the point, so this first requires an area at the point
        // itself.
        if (collition2D == null) return;
        if (rayCast() is not { } hit) return;
        var name = hit.GameObject.Name;
        if (name == nameof(INPUT_BUTTON_TOP)) samples.input_down_status[0] = INPUT_BUTTON_TOP;
        if (name == nameof(INPUT_BUTTON_UNDER)) samples.input_down_status[0] = INPUT_BUTTON_UNDER;
        tint(hit.GameObject, PRESS_TINT);
        hitObject2D = hit.GameObject;
        // Takes back the INPUT_DOWN set above, so a press on a button does not also count as one
        // on empty space.
        samples.input_status[0] = INPUT_NULL;
    }

    void movingStep(Vector2 screen)
    {
        samples.input_status[0] = INPUT_DOWNING;
        locate(screen);
        samples.input_now_x[0] = (int)screen.X;
        samples.input_now_y[0] = (int)screen.Y;
        samples.input_world_now_x[0] = tapPoint2D.X;
        samples.input_world_now_y[0] = tapPoint2D.Y;
        if (collition2D != null)
        {
            if (rayCast() != null) samples.input_status[0] = INPUT_NULL;
        }
        else forgetPressed();
    }

    void releaseStep(Vector2 screen)
    {
        samples.input_status[0] = INPUT_UP;
        samples.input_time[0] = Time.RealTimeSinceStart - samples.input_time[0];
        locate(screen);
        samples.input_up_x[0] = (int)screen.X;
        samples.input_up_y[0] = (int)screen.Y;
        samples.input_world_up_x[0] = tapPoint2D.X;
        samples.input_world_up_y[0] = tapPoint2D.Y;
        if (collition2D != null)
        {
            if (rayCast() != null && hitObject2D != null)
            {
                // Has to run before forgetPressed, which clears the hitObject2D it compares.
                // Without a match the status stays INPUT_UP.
                checkInputUp(0);
                forgetPressed();
            }
        }
        else forgetPressed();
    }

    /// <summary>Resolves a release into a button or cell code when the press and the release are on objects of that name.</summary>
    public void checkInputUp(int i)
    {
        var released = hit2D?.Area.GameObject.Name;
        var pressed = hitObject2D?.Name;
        if (released == null || pressed == null) return;
        foreach (var (name, code) in RELEASE_BUTTONS)
            if (released == name && pressed == name) samples.input_status[i] = code;
        // The number comes from the released object's name; a suffix that is not a number leaves
        // the status alone.
        if (released.Contains(CELL_OBJECT_PREFIX, StringComparison.Ordinal) && pressed.Contains(CELL_OBJECT_PREFIX, StringComparison.Ordinal) &&
            int.TryParse(released[(released.LastIndexOf('_') + 1)..], out var n))
            samples.input_status[i] = INPUT_BUTTON_CELL + n;
    }

    void locate(Vector2 screen)
    {
        var world = Camera!.ScreenToWorldPoint(screen, Screen.Width, Screen.Height);
        tapPoint2D = new Vector2(world.X, world.Y);
        collition2D = HitTest2D.OverlapPoint(tapPoint2D);
    }

    HitArea2D? rayCast()
    {
        // Kept in a field because checkInputUp reads the released object from it.
        hit2D = HitTest2D.Raycast(tapPoint2D, new Vector2(0, -1));
        return hit2D?.Area;
    }

    void forgetPressed()
    {
        if (hitObject2D == null) return;
        tint(hitObject2D, Color.White);
        hitObject2D = null;
    }

    static void tint(SceneObject o, Color c)
    {
        var sprite = o.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Color = c;
    }
}
