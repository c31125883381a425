using Raylib_cs;
using Tessera.Platform.Render;
using static Raylib_cs.Raylib;
using RenderCamera = Tessera.Platform.Render.Camera;

namespace Tessera.Platform.Raylib;

/// <summary>
/// Draws a world: the screen is cleared to black (the bars outside a
/// camera's viewport), then every live camera in increasing depth, each
/// inside its own viewport. A camera that clears fills its viewport with its
/// background first; the perspective camera draws the boxes, the
/// orthographic one the sprites and labels. A software renderer pays for
/// every pixel of every frame, and a screen of sprites and labels alone (the
/// title, the map, the boot screen) mostly stands still: a frame without
/// boxes drawn the same twice in a row is kept, and while nothing changes the
/// kept picture is shown instead of drawing it all anew. A frame that changes
/// is drawn straight to the screen and costs no copy.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    readonly TextureCache textures = new();
    readonly FontAtlas font;
    readonly FlatDrawer flat;
    readonly PlainShader plain = new();
    readonly BoxDrawer boxes = new();
    readonly List<RenderCamera> cameras = new();
    readonly KeptFrame still = new();
    List<CameraLook> cameraLooks = new(), lastCameraLooks = new();

    /// <summary>A renderer that labels with <paramref name="font"/>, which it then owns.</summary>
    public SceneRenderer(FontAtlas font)
    {
        this.font = font;
        flat = new FlatDrawer(textures, font, plain);
    }

    /// <summary>Draws into the current frame, a framebuffer of that many pixels; the caller brackets it with Raylib's BeginDrawing and EndDrawing.</summary>
    public void Draw(World world, int pixelWidth, int pixelHeight)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0)
        {
            ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        // On a scaled desktop Raylib draws from its smaller screen size scaled up; the scene is drawn at the real pixels
        // instead (text and edges stay sharp), so that scale is taken off.
        Rlgl.LoadIdentity();

        cameras.Clear();
        foreach (var camera in world.ComponentsOf<RenderCamera>()) cameras.Add(camera);
        // Stable, so cameras of equal depth keep the order they were added in.
        for (var i = 1; i < cameras.Count; i++)
        {
            for (var j = i; j > 0 && cameras[j - 1].Depth > cameras[j].Depth; j--)
                (cameras[j - 1], cameras[j]) = (cameras[j], cameras[j - 1]);
        }

        flat.Collect(world);
        var unchanged = LooksAsBefore(pixelWidth, pixelHeight) && WithoutBoxes(world);
        if (unchanged && still.Holds(pixelWidth, pixelHeight))
        {
            still.Show();
            flat.KeepTexturesInUse();
        }
        else
        {
            DrawCameras(world, pixelWidth, pixelHeight);
            if (unchanged) still.Keep(pixelWidth, pixelHeight);
            else still.Forget();
        }
        textures.EndFrame();
    }

    void DrawCameras(World world, int pixelWidth, int pixelHeight)
    {
        // Clearing costs a pass over every pixel: when the first camera clears the whole screen there are no bars to blacken.
        if (!FirstCameraClearsAll(pixelWidth, pixelHeight)) ClearBackground(Raylib_cs.Color.Black);
        foreach (var camera in cameras)
        {
            var viewport = PixelRect.Of(camera.Viewport, pixelWidth, pixelHeight);
            if (viewport.IsEmpty) continue;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(viewport.X, viewport.Y, viewport.Width, viewport.Height);
            if (camera.ClearsScreen) ClearBackground(RaylibColors.Of(camera.Background));
            if (camera.Orthographic) flat.DrawCollected(FlatView.Of(camera, pixelWidth, pixelHeight));
            else boxes.Draw(world, camera, viewport);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, pixelWidth, pixelHeight);
        }
    }

    /// <summary>Play always has something moving in view (the character breathes as it stands): a frame with boxes is never kept.</summary>
    static bool WithoutBoxes(World world)
    {
        foreach (var _ in world.ComponentsOf<BoxRenderer>()) return false;
        return true;
    }

    /// <summary>Whether the cameras and the flat layer are as the last time this was asked, in a framebuffer of the same size; remembers them for the next time.</summary>
    bool LooksAsBefore(int pixelWidth, int pixelHeight)
    {
        (cameraLooks, lastCameraLooks) = (lastCameraLooks, cameraLooks);
        cameraLooks.Clear();
        cameraLooks.Add(new CameraLook(null, default, default, false, false, default, pixelWidth, pixelHeight));
        foreach (var c in cameras)
            cameraLooks.Add(new CameraLook(c, c.Viewport, c.Background, c.ClearsScreen, c.Orthographic, c.GameObject.Position, c.OrthographicSize, c.FieldOfViewDegrees));
        var same = cameraLooks.Count == lastCameraLooks.Count;
        for (var i = 0; same && i < cameraLooks.Count; i++) same = cameraLooks[i].Equals(lastCameraLooks[i]);
        // Asked every time, so the flat layer's memory of the last frame stays current.
        return flat.LooksAsBefore() && same;
    }

    /// <summary>What of a camera decides the picture of a frame without boxes (the first look of a frame holds the framebuffer's size).</summary>
    readonly record struct CameraLook(RenderCamera? Camera, ViewportRect Viewport, Render.Color Background, bool Clears, bool Orthographic,
        System.Numerics.Vector3 Position, float Size, float FieldOfView);

    bool FirstCameraClearsAll(int pixelWidth, int pixelHeight)
    {
        foreach (var camera in cameras)
        {
            var viewport = PixelRect.Of(camera.Viewport, pixelWidth, pixelHeight);
            if (viewport.IsEmpty) continue;
            return camera.ClearsScreen && viewport == new PixelRect(0, 0, pixelWidth, pixelHeight);
        }
        return false;
    }

    public void Dispose()
    {
        still.Dispose();
        boxes.Dispose();
        plain.Dispose();
        textures.Dispose();
        font.Dispose();
    }
}
