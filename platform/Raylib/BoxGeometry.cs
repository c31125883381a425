using System.Numerics;
using Tessera.Platform.Render;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The triangles of a box, as Raylib draws them. The game's world is
/// left-handed (z away from the viewer) and Raylib's is right-handed (z
/// toward the viewer), so z is negated here, once, for every box; nothing else
/// in the renderer needs to know. The light is fixed: a directional light from
/// the upper left in front of the stage plus ambient light, worked out per face
/// into the vertex colours, so no lighting shader is needed.
/// </summary>
public static class BoxGeometry
{
    public const int VerticesPerBox = 36;
    public const int FloatsPerBox = VerticesPerBox * 3;
    public const int BytesOfColourPerBox = VerticesPerBox * 4;

    const float Ambient = 0.5f;
    const float Diffuse = 0.5f;

    /// <summary>How far a face of a black box is lifted towards white: the top, the front, and the other faces.</summary>
    const float LiftTop = 0.16f;
    const float LiftFront = 0.07f;
    const float LiftSide = 0.04f;

    /// <summary>The front face's lightness runs from this much above its colour at the upper left to this much below at the lower right.</summary>
    const float FrontEdge = 0.07f;

    /// <summary>Towards the light, in the game's world: up, to the left and towards the viewer.</summary>
    static readonly Vector3 ToLight = Vector3.Normalize(new Vector3(-0.35f, 0.55f, -1f));

    /// <summary>The six faces in Raylib's space: outward normal n and axes u, v with u × v = n, so that the corners wind counter-clockwise seen from outside.</summary>
    static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    /// <summary>A point of the game's world in Raylib's space.</summary>
    public static Vector3 ToRaylib(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>How brightly the light falls on a face of the given outward normal in the game's world.</summary>
    public static float Shade(Vector3 worldNormal) => Ambient + Diffuse * MathF.Max(0, Vector3.Dot(worldNormal, ToLight));

    /// <summary>Writes the box's 36 vertices and their colours: each face's four corners as two triangles.</summary>
    public static void Write(Vector3 worldCentre, Vector3 size, Color color, Span<float> positions, Span<byte> colors)
    {
        Span<float> quad = stackalloc float[4 * 3];
        Span<byte> quadColors = stackalloc byte[4 * 4];
        for (var face = 0; face < FaceCount; face++)
        {
            WriteFace(face, worldCentre, size, color, quad, quadColors);
            for (var i = 0; i < TriangleCorners.Length; i++)
            {
                var corner = TriangleCorners[i];
                var at = face * TriangleCorners.Length + i;
                quad.Slice(corner * 3, 3).CopyTo(positions.Slice(at * 3, 3));
                quadColors.Slice(corner * 4, 4).CopyTo(colors.Slice(at * 4, 4));
            }
        }
    }

    /// <summary>The corners of a face's two triangles.</summary>
    static readonly int[] TriangleCorners = [0, 1, 2, 0, 2, 3];

    /// <summary>Faces of a box in the order <see cref="Write"/> draws them; each names the axis and side of the game's world it faces.</summary>
    public const int FaceCount = 6;

    /// <summary>The side of the box face <paramref name="face"/> is on, in the game's world: an axis (0 x, 1 y, 2 z) and a sign.</summary>
    public static (int Axis, int Sign) FaceSide(int face) => face switch
    {
        0 => (0, 1),
        1 => (0, -1),
        2 => (1, 1),
        3 => (1, -1),
        4 => (2, -1), // Raylib's +z is the game's -z, the side towards the viewer
        _ => (2, 1),
    };

    /// <summary>
    /// Writes one face of a box as four corners and their colour, lit for the
    /// way it faces; its two triangles are corners (0, 1, 2) and (0, 2, 3).
    /// </summary>
    public static void WriteFace(int face, Vector3 worldCentre, Vector3 size, Color color, Span<float> positions, Span<byte> colors)
    {
        var c = ToRaylib(worldCentre);
        var h = Vector3.Abs(size) / 2;
        var (n, u, v) = Faces[face];
        var shade = Shade(new Vector3(n.X, n.Y, -n.Z));
        var (axis, sign) = FaceSide(face);
        var front = axis == 2 && sign < 0;
        var lift = axis == 1 && sign > 0 ? LiftTop : front ? LiftFront : LiftSide;
        float r = Lit(color.R, shade, lift), g = Lit(color.G, shade, lift), b = Lit(color.B, shade, lift);
        for (var k = 0; k < 4; k++)
        {
            var (su, sv) = QuadCorners[k];
            var corner = c + (n + u * su + v * sv) * h;
            positions[k * 3] = corner.X;
            positions[k * 3 + 1] = corner.Y;
            positions[k * 3 + 2] = corner.Z;
            // On the front face u runs along x and v along y: (−1, +1) is the upper left corner.
            var edge = front ? 1 + FrontEdge * (sv - su) / 2 : 1;
            colors[k * 4] = RaylibColors.Channel(r * edge);
            colors[k * 4 + 1] = RaylibColors.Channel(g * edge);
            colors[k * 4 + 2] = RaylibColors.Channel(b * edge);
            colors[k * 4 + 3] = 255;
        }
    }

    /// <summary>A colour channel in the light, lifted towards white by how dark it is.</summary>
    static float Lit(float channel, float shade, float lift) => channel * shade + (1 - Math.Clamp(channel, 0, 1)) * lift;

    static readonly (float U, float V)[] QuadCorners = [(-1, -1), (1, -1), (1, 1), (-1, 1)];
}
