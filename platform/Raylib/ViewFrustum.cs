using System.Numerics;
using RenderCamera = Tessera.Platform.Render.Camera;

namespace Tessera.Platform.Raylib;

/// <summary>
/// What a perspective camera can see, in the game's world: the space between
/// its near and far planes inside its field of view, for a viewport of the
/// given aspect. Boxes are tested conservatively: one that may show is kept.
/// </summary>
public readonly struct ViewFrustum
{
    readonly Vector3 eye, forward, right, up;
    readonly float tanHalfHeight, tanHalfWidth, near, far;

    public ViewFrustum(RenderCamera camera, float aspect)
    {
        eye = camera.GameObject.Position;
        forward = camera.Forward;
        var across = Vector3.Cross(RenderCamera.Up, forward);
        right = across.LengthSquared() > 1e-12f ? Vector3.Normalize(across) : Vector3.UnitX;
        up = Vector3.Cross(forward, right);
        tanHalfHeight = MathF.Tan(camera.FieldOfViewDegrees * MathF.PI / 360);
        tanHalfWidth = tanHalfHeight * aspect;
        near = camera.NearClip;
        far = camera.FarClip;
    }

    /// <summary>False only when the box lies wholly outside one of the six planes.</summary>
    public bool MayShow(Vector3 min, Vector3 max) =>
        Nearest(min, max, -forward) <= -near
        && Nearest(min, max, forward) <= far
        && Nearest(min, max, right - tanHalfWidth * forward) <= 0
        && Nearest(min, max, -right - tanHalfWidth * forward) <= 0
        && Nearest(min, max, up - tanHalfHeight * forward) <= 0
        && Nearest(min, max, -up - tanHalfHeight * forward) <= 0;

    /// <summary>The least of dot(n, corner - eye) over the box's corners.</summary>
    float Nearest(Vector3 min, Vector3 max, Vector3 n)
    {
        var corner = new Vector3(n.X >= 0 ? min.X : max.X, n.Y >= 0 ? min.Y : max.Y, n.Z >= 0 ? min.Z : max.Z);
        return Vector3.Dot(n, corner - eye);
    }
}
