using Tessera.Platform.Scene;
using Tessera.Platform.Scripting;

namespace Tessera.Flow;

/// <summary>
/// The state line of a scripted run: the class-wide fields of the game's
/// controller classes, and the character's and the stage camera's position
/// while play has them.
/// </summary>
public static class StateReport
{
    static readonly Type[] Controllers = typeof(MainProcessCode).Assembly.GetTypes()
        .Where(t => t.Name.EndsWith("Code", StringComparison.Ordinal) && !t.IsNested)
        .OrderBy(t => t.Name, StringComparer.Ordinal).ToArray();

    public static string Json() => StateDump.Json(Controllers, Positions());

    static IEnumerable<KeyValuePair<string, double>> Positions()
    {
        var player = Scene.FindByName("PlayerBase");
        if (player == null) yield break;
        foreach (var kv in Xyz("player", player.Position)) yield return kv;
        var camera = Scene.Find("System/3D Camera");
        if (camera != null)
            foreach (var kv in Xyz("camera", camera.Position)) yield return kv;
    }

    static IEnumerable<KeyValuePair<string, double>> Xyz(string what, System.Numerics.Vector3 p) =>
    [
        new($"{what}.x", p.X), new($"{what}.y", p.Y), new($"{what}.z", p.Z),
    ];
}
