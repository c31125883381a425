using System.Numerics;
using Tessera.Platform.Scene;

namespace Tessera.Platform.Render;

/// <summary>A normalised viewport rectangle: the whole screen is (0, 0, 1, 1), origin at the lower-left corner.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);
}

/// <summary>
/// A camera on a scene object. The world is left-handed: x to the right, y up,
/// z away from the viewer; a camera with no turn looks along +z. The
/// orthographic camera draws the 2D sprites and labels (half the visible height
/// is <see cref="OrthographicSize"/>); the perspective camera draws the 3D boxes.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5;
    public float FieldOfViewDegrees { get; set; } = 60;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000;
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;
    public Color Background { get; set; } = Color.Black;

    /// <summary>Cameras draw in increasing depth; a camera that does not clear draws over the ones before it.</summary>
    public int Depth { get; set; }
    public bool ClearsScreen { get; set; } = true;

    /// <summary>Unit vector the camera looks along.</summary>
    public Vector3 Forward { get; private set; } = Vector3.UnitZ;

    public static Vector3 Up => Vector3.UnitY;

    public void LookAt(Vector3 target)
    {
        var d = target - GameObject.Position;
        if (d.LengthSquared() > 1e-12f) Forward = Vector3.Normalize(d);
    }

    /// <summary>Moves the camera along its own view direction.</summary>
    public void MoveForward(float distance) => GameObject.Position += Forward * distance;

    /// <summary>Screen pixels (origin lower-left) to a world point, for the orthographic camera looking along +z.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, int screenWidth, int screenHeight)
    {
        var vx = Viewport.X * screenWidth;
        var vy = Viewport.Y * screenHeight;
        var vw = Viewport.Width * screenWidth;
        var vh = Viewport.Height * screenHeight;
        var aspect = vh > 0 ? vw / vh : 1;
        var nx = vw > 0 ? (screen.X - vx) / vw * 2 - 1 : 0;
        var ny = vh > 0 ? (screen.Y - vy) / vh * 2 - 1 : 0;
        var p = GameObject.Position;
        return new Vector3(p.X + nx * OrthographicSize * aspect, p.Y + ny * OrthographicSize, p.Z);
    }

    /// <summary>World point to screen pixels (origin lower-left), for the orthographic camera.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var vw = Viewport.Width * screenWidth;
        var vh = Viewport.Height * screenHeight;
        var aspect = vh > 0 ? vw / vh : 1;
        var p = GameObject.Position;
        var nx = (world.X - p.X) / (OrthographicSize * aspect);
        var ny = (world.Y - p.Y) / OrthographicSize;
        return new Vector2(Viewport.X * screenWidth + (nx + 1) / 2 * vw, Viewport.Y * screenHeight + (ny + 1) / 2 * vh);
    }
}
