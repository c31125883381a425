using System.Numerics;
using Tessera.Platform.Scene;
using Tessera.Screens;

namespace Tessera.Content.Scene;

/// <summary>
/// Lays the title's buttons out as a stack of rows, top to bottom: under the
/// art on a portrait window, larger and centred in the right half of a
/// landscape one. A row's objects are built at their own x with y 0, so a
/// button more is one row more.
/// </summary>
public static class TitleButtons
{
    /// <summary>A row of the stack: its height and its objects, side by side at the x they were built at.</summary>
    public sealed record Row(float Height, params SceneObject[] Items);

    const float PortraitTop = -0.05f;
    const float Gap = 0.2f;
    const float LandscapeX = 3.3f;
    const float LandscapeMiddle = 0;
    const float LandscapeScale = 1.2f;

    public static IEnumerable<SceneObject> Lay(params Row[] rows)
    {
        var height = rows.Sum(r => r.Height) + Gap * (rows.Length - 1);
        var landscapeTop = LandscapeMiddle + height * LandscapeScale / 2;
        var below = 0f;
        foreach (var row in rows)
        {
            var middle = below + row.Height / 2;
            foreach (var o in row.Items)
            {
                var x = o.LocalPosition.X;
                o.LocalPosition = new Vector3(x, PortraitTop - middle, o.LocalPosition.Z);
                yield return o.Anchored(0, new WindowAnchor.Place(LandscapeX + x * LandscapeScale, landscapeTop - middle * LandscapeScale, Follow: 0.5f, Scale: LandscapeScale));
            }
            below += row.Height + Gap;
        }
    }
}
