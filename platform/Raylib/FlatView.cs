using System.Numerics;
using RenderCamera = Tessera.Platform.Render.Camera;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The mapping of an orthographic camera from world units to Raylib's screen
/// pixels (origin at the top-left corner, y down): the camera's viewport shows
/// twice its orthographic size in height, centred on the camera.
/// </summary>
public readonly record struct FlatView(Vector2 Centre, float PixelsPerUnit, Vector2 CameraPosition)
{
    public static FlatView Of(RenderCamera camera, int screenWidth, int screenHeight)
    {
        var v = camera.Viewport;
        var centre = new Vector2((v.X + v.Width / 2) * screenWidth, screenHeight - (v.Y + v.Height / 2) * screenHeight);
        var pixelsPerUnit = camera.OrthographicSize > 0 ? v.Height * screenHeight / (2 * camera.OrthographicSize) : 0;
        var p = camera.GameObject.Position;
        return new FlatView(centre, pixelsPerUnit, new Vector2(p.X, p.Y));
    }

    public Vector2 ToScreen(Vector3 world) =>
        new(Centre.X + (world.X - CameraPosition.X) * PixelsPerUnit, Centre.Y - (world.Y - CameraPosition.Y) * PixelsPerUnit);
}
