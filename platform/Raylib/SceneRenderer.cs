using Raylib_cs;
using static Raylib_cs.Raylib;
using RenderCamera = Tessera.Platform.Render.Camera;

namespace Tessera.Platform.Raylib;

/// <summary>
/// Draws a world: the screen is cleared to black (the bars outside a
/// camera's viewport), then every live camera in increasing depth, each
/// inside its own viewport. A camera that clears fills its viewport with its
/// background first; the perspective camera draws the boxes, the
/// orthographic one the sprites and labels.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    readonly TextureCache textures = new();
    readonly FontAtlas font;
    readonly FlatDrawer flat;
    readonly BoxDrawer boxes = new();
    readonly List<RenderCamera> cameras = new();

    public SceneRenderer(string fontPath)
    {
        font = new FontAtlas(fontPath);
        flat = new FlatDrawer(textures, font);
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
            for (var j = i; j > 0 && cameras[j - 1].Depth > cameras[j].Depth; j--)
                (cameras[j - 1], cameras[j]) = (cameras[j], cameras[j - 1]);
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
            if (camera.Orthographic) flat.Draw(world, FlatView.Of(camera, pixelWidth, pixelHeight));
            else boxes.Draw(world, camera, viewport);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, pixelWidth, pixelHeight);
        }
        textures.EndFrame();
    }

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
        boxes.Dispose();
        textures.Dispose();
        font.Dispose();
    }
}
