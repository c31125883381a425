using System.Numerics;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>
/// The celebration drawn in the scene while the camera closes in on found
/// gold: bursts of small glowing cubes fly out of the gold in the stage
/// plane, fall back and fade, one burst after another, until the
/// congratulations popup opens. Drawn parts only; nothing here touches play.
/// </summary>
sealed class GoldCelebration
{
    public const string ObjectName = "goldCelebration";
    const int Bursts = 3;
    const float BurstEvery = 1.1f;
    const float SparkSeconds = 1.4f;
    const int SparksPerBurst = 14;
    const float Speed = 2.2f;
    const float Gravity = 2.5f;
    const float SparkSize = 0.22f;
    /// <summary>In front of the wall, towards the camera, so no cube hides a spark.</summary>
    const float InFront = -0.6f;

    static readonly Color[] Colours = [Color.Hex("FFD54A"), Color.Hex("FFFFFF"), Color.Hex("FF9E3D"), Color.Hex("FFF2A8")];

    readonly SceneObject root;
    readonly Vector3 centre;
    readonly List<(SceneObject Spark, Vector2 Velocity, float Born)> sparks = new();
    float age;
    int bursts;

    GoldCelebration(SceneObject root, Vector3 centre) => (this.root, this.centre) = (root, centre);

    /// <summary>Starts the celebration round <paramref name="at"/>, under <paramref name="parent"/> (the play screen, which takes it away with it).</summary>
    public static GoldCelebration Start(SceneObject parent, Vector3 at)
    {
        var root = new SceneObject(ObjectName);
        parent.AddChild(root);
        return new GoldCelebration(root, at + new Vector3(0, 0.4f, InFront));
    }

    public int SparkCount => sparks.Count;

    /// <summary>One frame of <paramref name="seconds"/>: a new burst when one is due, every spark on its arc, shrinking as it fades.</summary>
    public void Step(float seconds)
    {
        age += seconds;
        if (bursts < Bursts && age >= bursts * BurstEvery) Burst(bursts++);
        foreach (var (spark, velocity, born) in sparks)
        {
            var t = age - born;
            var left = 1 - t / SparkSeconds;
            spark.SetActive(left > 0);
            if (left <= 0) continue;
            spark.Position = centre + new Vector3(velocity.X * t, velocity.Y * t - Gravity * t * t / 2, 0);
            spark.LocalScale = new Vector3(MathF.Max(0.05f, left));
        }
    }

    void Burst(int n)
    {
        for (var i = 0; i < SparksPerBurst; i++)
        {
            // Each burst turned a little from the last, so they do not retrace one another.
            var angle = MathF.Tau * (i + n * 0.5f) / SparksPerBurst;
            var speed = Speed * (0.7f + 0.3f * ((i + n) % 3) / 2);
            var spark = new SceneObject("spark");
            spark.AddComponent(new BoxRenderer { Size = new Vector3(SparkSize), Material = new Material("spark", Colours[(i + n) % Colours.Length], 0.9f) });
            spark.Position = centre;
            root.AddChild(spark);
            sparks.Add((spark, new Vector2(MathF.Cos(angle), MathF.Sin(angle) + 0.6f) * speed, age));
        }
    }

    /// <summary>The popup opens: the celebration is taken away.</summary>
    public void End() => root.World?.Destroy(root);
}
