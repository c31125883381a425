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
/// every pixel of every frame, and much of the game stands still (the title,
/// the map, a popup over the frozen stage): a frame drawn the same twice in a
/// row (the same cameras, sprites and labels, no static box changed, every
/// moving box in view where it was) is kept, and while nothing changes the
/// screen is left as it is: nothing is drawn or presented, until the window
/// says its picture was lost (exposed, resized), when the kept picture is
/// copied back and presented. A frame that changes is drawn straight to the
/// screen and costs no copy.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    readonly TextureCache textures = new();
    readonly FontAtlas font;
    readonly FlatDrawer flat;
    readonly PlainShader plain = new();
    readonly BoxDrawer boxes = new();
    readonly List<RenderCamera> cameras = new();
    readonly List<ViewFrustum> views = new();
    readonly KeptFrame still = new();
    List<CameraLook> cameraLooks = new(), lastCameraLooks = new();
    /// <summary>This frame draws as the last one did.</summary>
    bool unchanged;
    /// <summary>The last picture presented is the kept one: while the frames stay the same, the screen already shows them.</summary>
    bool screenShowsKept;

    /// <summary>A renderer that labels with <paramref name="font"/>, which it then owns.</summary>
    public SceneRenderer(FontAtlas font)
    {
        this.font = font;
        flat = new FlatDrawer(textures, font, plain);
    }

    /// <summary>
    /// Gathers the frame of <paramref name="world"/> for a framebuffer of that
    /// many pixels and tells whether it must be drawn and presented: false when
    /// the screen already shows this very picture, unless
    /// <paramref name="screenLost"/> (the window lost or may have lost its
    /// pixels). When false the frame is done; when true <see cref="Draw"/> follows.
    /// </summary>
    public bool Prepare(World world, int pixelWidth, int pixelHeight, bool screenLost)
    {
        cameras.Clear();
        foreach (var camera in world.ComponentsOf<RenderCamera>()) cameras.Add(camera);
        // Stable, so cameras of equal depth keep the order they were added in.
        for (var i = 1; i < cameras.Count; i++)
        {
            for (var j = i; j > 0 && cameras[j - 1].Depth > cameras[j].Depth; j--)
                (cameras[j - 1], cameras[j]) = (cameras[j], cameras[j - 1]);
        }

        flat.Collect(world);
        boxes.Collect(world);
        unchanged = LooksAsBefore(pixelWidth, pixelHeight);
        if (!unchanged) screenShowsKept = false;
        if (screenLost || !screenShowsKept || !still.Holds(pixelWidth, pixelHeight)) return true;
        flat.KeepTexturesInUse();
        textures.EndFrame();
        return false;
    }

    /// <summary>Draws the frame <see cref="Prepare"/> gathered into the current frame; the caller brackets it with Raylib's BeginDrawing and EndDrawing.</summary>
    public void Draw(int pixelWidth, int pixelHeight)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0)
        {
            ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        // On a scaled desktop Raylib draws from its smaller screen size scaled up; the scene is drawn at the real pixels
        // instead (text and edges stay sharp), so that scale is taken off.
        Rlgl.LoadIdentity();

        if (unchanged && still.Holds(pixelWidth, pixelHeight))
        {
            still.Show();
            flat.KeepTexturesInUse();
            screenShowsKept = true;
        }
        else
        {
            DrawCameras(pixelWidth, pixelHeight);
            if (unchanged) still.Keep(pixelWidth, pixelHeight);
            else still.Forget();
            screenShowsKept = unchanged && still.Holds(pixelWidth, pixelHeight);
        }
        textures.EndFrame();
    }

    void DrawCameras(int pixelWidth, int pixelHeight)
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
            else boxes.Draw(camera, viewport);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, pixelWidth, pixelHeight);
        }
    }

    /// <summary>Whether the cameras, the flat layer and the boxes in view are as the last time this was asked, in a framebuffer of the same size; remembers them for the next time.</summary>
    bool LooksAsBefore(int pixelWidth, int pixelHeight)
    {
        (cameraLooks, lastCameraLooks) = (lastCameraLooks, cameraLooks);
        cameraLooks.Clear();
        cameraLooks.Add(new CameraLook(null, default, default, false, false, default, default, pixelWidth, pixelHeight, 0, 0));
        views.Clear();
        foreach (var c in cameras)
        {
            cameraLooks.Add(new CameraLook(c, c.Viewport, c.Background, c.ClearsScreen, c.Orthographic, c.GameObject.Position, c.Forward,
                c.OrthographicSize, c.FieldOfViewDegrees, c.NearClip, c.FarClip));
            var viewport = PixelRect.Of(c.Viewport, pixelWidth, pixelHeight);
            if (!c.Orthographic && !viewport.IsEmpty) views.Add(new ViewFrustum(c, BoxDrawer.Aspect(viewport)));
        }
        var same = cameraLooks.Count == lastCameraLooks.Count;
        for (var i = 0; same && i < cameraLooks.Count; i++) same = cameraLooks[i].Equals(lastCameraLooks[i]);
        // Both asked every time, so their memories of the last frame stay current.
        var flatSame = flat.LooksAsBefore();
        var boxesSame = boxes.LooksAsBefore(views);
        return same && flatSame && boxesSame;
    }

    /// <summary>What of a camera decides the picture (the first look of a frame holds the framebuffer's size).</summary>
    readonly record struct CameraLook(RenderCamera? Camera, ViewportRect Viewport, Render.Color Background, bool Clears, bool Orthographic,
        System.Numerics.Vector3 Position, System.Numerics.Vector3 Forward, float Size, float FieldOfView, float Near, float Far);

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
