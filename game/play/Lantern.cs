using System.Numerics;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>
/// The faint light the character carries: the solid cells close round it
/// that are still hidden show as dim, colourless blocks, fading with
/// distance, so the ground under the feet and the way on can be made out on
/// the darkest stage. It shows only where the ground is, never its colour or
/// the picture's open cells: those still appear only when revealed. A pool of
/// plain boxes is laid over the hidden cubes in reach each frame.
/// </summary>
public sealed class Lantern : Component
{
    /// <summary>How far the light reaches, in cells from the lower cell of the character's body.</summary>
    public const int Reach = 3;

    public static readonly Color Glimmer = Color.Hex("2A3246");

    /// <summary>A little smaller than a cell, so the blocks read as a shadow of the ground rather than the ground itself.</summary>
    const float Block = 0.9f;

    readonly List<BoxRenderer> pool = new();

    public override void OnFrame()
    {
        if (pool.Count == 0) Fill();
        var used = 0;
        var play = this.Session.Play;
        if (play.Character is { } player)
        {
            var p = player.Position;
            int c0 = (int)MathF.Round(p.X), r0 = (int)MathF.Round(0.5f - p.Y);
            for (var dr = -Reach; dr <= Reach; dr++)
            {
                for (var dc = -Reach; dc <= Reach; dc++)
                {
                    int c = c0 + dc, r = r0 + dr;
                    if (c < 0 || r < 0 || c >= GameData.Columns || r >= GameData.Rows) continue;
                    var distance = MathF.Sqrt(dc * dc + dr * dr);
                    if (distance > Reach + 0.5f) continue;
                    var k = r * GameData.Columns + c;
                    if (!play.IsCube[k] || play.Revealed[k] || play.Cells[k] is not { ActiveSelf: true }) continue;
                    var box = pool[used++];
                    box.GameObject.Position = new Vector3(c, -r, StagePlay.StageZ);
                    box.Brightness = 1 - distance / (Reach + 1.5f);
                    box.Enabled = true;
                }
            }
        }
        for (var i = used; i < pool.Count; i++) pool[i].Enabled = false;
    }

    void Fill()
    {
        for (var i = 0; i < (2 * Reach + 1) * (2 * Reach + 1); i++)
        {
            var o = new SceneObject("glimmer");
            GameObject.AddChild(o);
            pool.Add(o.AddComponent(new BoxRenderer { Size = new Vector3(Block), Material = new Material("glimmer", Glimmer), Enabled = false }));
        }
    }
}
