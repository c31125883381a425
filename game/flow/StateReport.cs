using Tessera.Audio;
using Tessera.Content.Scene;
using Tessera.Data;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Scripting;
using Tessera.Play;
using Tessera.Screens;
using Tessera.Services;

namespace Tessera.Flow;

/// <summary>
/// The state line of a scripted run: the fields of the game's controllers in
/// the world's session, and the character's and the stage camera's position
/// while play has them.
/// </summary>
public static class StateReport
{
    public static string Json(World world) => StateDump.Json(Holders(world.Session), Positions(world));

    /// <summary>What the state line reports, each under the name scripts know it by.</summary>
    static IEnumerable<StateDump.Holder> Holders(GameSession session)
    {
        yield return StateDump.Holder.Of(nameof(MainController), session.Main);
        yield return StateDump.Holder.Of(nameof(SavedProgress), session.Progress);
        yield return StateDump.Holder.Of(nameof(ScreenFlow), session.Flow);
        yield return StateDump.Holder.Of(nameof(AdPacing), session.AdPacing);
        yield return StateDump.Holder.Of(nameof(BootScreen), session.Boot);
        yield return StateDump.Holder.Of(nameof(TouchInput), session.Touch);
        yield return StateDump.Holder.Of(nameof(SoundChannels), session.Sound);
        yield return StateDump.Holder.Of(nameof(TitleScreen), session.Title);
        yield return StateDump.Holder.Of(nameof(MapScreen), session.Map);
        yield return StateDump.Holder.Of(nameof(GameSession.SecondaryRectangles), session.SecondaryRectangles);
        yield return StateDump.Holder.Of(nameof(ReminderNotifications), session.Notifications);
        yield return StateDump.Holder.Of(nameof(StagePlay), session.Play);
        yield return StateDump.Holder.Of(nameof(GameData), session.DataTable);
        yield return StateDump.Holder.Of(nameof(DataTableDownload), session.Download);
        yield return StateDump.Holder.Of(nameof(RemoteSettingsCopy), session.RemoteSettings);
    }

    static IEnumerable<KeyValuePair<string, double>> Positions(World world)
    {
        var player = world.FindByName(CharacterNames.Character);
        if (player == null) yield break;
        foreach (var kv in Xyz("player", player.Position)) yield return kv;
        var camera = world.Find(StartSceneNames.StageCameraPath);
        if (camera != null)
            foreach (var kv in Xyz("camera", camera.Position)) yield return kv;
    }

    static IEnumerable<KeyValuePair<string, double>> Xyz(string what, System.Numerics.Vector3 p) =>
    [
        new($"{what}.x", p.X), new($"{what}.y", p.Y), new($"{what}.z", p.Z),
    ];
}
