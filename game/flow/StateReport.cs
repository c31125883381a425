/*
 * Builds the state line from two sequences, which Json hands to StateDump.Json: named objects to
 * report on, and named numbers. Holders walks the session and, when it reaches play, passes on
 * what PlayParts finds inside it; Positions looks up the character and the stage camera in the
 * world and turns each into three numbers through Xyz. These are iterators, so the objects are
 * read only as the sequences are enumerated. Nothing is stored here between calls.
 */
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
    /// <summary>The state line, with the <paramref name="extras"/> given after the positions.</summary>
    public static string Json(World world, IEnumerable<KeyValuePair<string, double>>? extras = null) =>
        StateDump.Json(Holders(world.Session), extras == null ? Positions(world) : Positions(world).Concat(extras));

    /// <summary>What the state line reports, each under the name scripts know it by.</summary>
    static IEnumerable<StateDump.Holder> Holders(GameSession session)
    {
        // The names come from nameof, so renaming one of these types also changes the name a
        // script has to look for.
        yield return StateDump.Holder.Of(nameof(MainController), session.Main);
        yield return StateDump.Holder.Of(nameof(SavedProgress), session.Progress);
        yield return StateDump.Holder.Of(nameof(ScreenFlow), session.Flow);
        yield return StateDump.Holder.Of(nameof(AdPacing), session.AdPacing);
        yield return StateDump.Holder.Of(nameof(BootScreen), session.Boot);
        yield return StateDump.Holder.Of(nameof(Pointer), session.Pointer);
        yield return StateDump.Holder.Of(nameof(KeyMoves), session.KeyMoves);
        yield return StateDump.Holder.Of(nameof(SoundChannels), session.Sound);
        yield return StateDump.Holder.Of(nameof(TitleScreen), session.Title);
        yield return StateDump.Holder.Of(nameof(MapScreen), session.Map);
        // Named after the session's member, where the lines around it use a type's name.
        yield return StateDump.Holder.Of(nameof(GameSession.SecondaryRectangles), session.SecondaryRectangles);
        yield return StateDump.Holder.Of(nameof(ReminderNotifications), session.Notifications);
        yield return StateDump.Holder.Of(nameof(StagePlay), session.Play);
        // Play's parts come straight after play itself, so their prefixed names follow the
        // "StagePlay" entry.
        foreach (var holder in PlayParts(session.Play)) yield return holder;
        yield return StateDump.Holder.Of(nameof(GameData), session.DataTable);
        yield return StateDump.Holder.Of(nameof(DataTableDownload), session.Download);
        yield return StateDump.Holder.Of(nameof(RemoteSettingsCopy), session.RemoteSettings);
    }

    /// <summary>The parts of play's state, each under "StagePlay." and its name there ("StagePlay.Walk.on"); a warp or lift source with its slot ("StagePlay.Warps[0].cell").</summary>
    static IEnumerable<StateDump.Holder> PlayParts(StagePlay play)
    {
        const string prefix = nameof(StagePlay) + ".";
        yield return StateDump.Holder.Of(prefix + nameof(StagePlay.Jump), play.Jump);
        yield return StateDump.Holder.Of(prefix + nameof(StagePlay.Walk), play.Walk);
        yield return StateDump.Holder.Of(prefix + nameof(StagePlay.Bounds), play.Bounds);
        yield return StateDump.Holder.Of(prefix + nameof(StagePlay.Probes), play.Probes);
        // An empty slot is skipped but still counted: with slot 0 empty and slot 1 filled, only
        // "StagePlay.Warps[1]" is given, so an index always means the same slot.
        for (var i = 0; i < play.Warps.Count; i++)
            if (play.Warps[i] is { } warp) yield return StateDump.Holder.Of($"{prefix}{nameof(StagePlay.Warps)}[{i}]", warp);
        for (var i = 0; i < play.LiftSources.Count; i++)
            if (play.LiftSources[i] is { } source) yield return StateDump.Holder.Of($"{prefix}{nameof(StagePlay.LiftSources)}[{i}]", source);
        // The popups are reached through play.Popups, but their names leave that step out: the
        // menu is "StagePlay.Menu". A popup must therefore not share a name with a part given
        // above.
        var popups = play.Popups;
        yield return StateDump.Holder.Of(prefix + nameof(PlayPopups.Menu), popups.Menu);
        yield return StateDump.Holder.Of(prefix + nameof(PlayPopups.ReviewCheck), popups.ReviewCheck);
        yield return StateDump.Holder.Of(prefix + nameof(PlayPopups.MoveCheck), popups.MoveCheck);
        yield return StateDump.Holder.Of(prefix + nameof(PlayPopups.Hint), popups.Hint);
        yield return StateDump.Holder.Of(prefix + nameof(PlayPopups.Congratulations), popups.Congratulations);
    }

    /// <summary>
    /// Gives six numbers, three or none, the player's before the camera's.
    /// </summary>
    static IEnumerable<KeyValuePair<string, double>> Positions(World world)
    {
        var player = world.FindByName(CharacterNames.Character);
        // Without a character the camera is left out too, even if it exists; extras passed to Json
        // are still added.
        if (player == null) yield break;
        foreach (var kv in Xyz("player", player.Position)) yield return kv;
        var camera = world.Find(StartSceneNames.StageCameraPath);
        if (camera != null)
            foreach (var kv in Xyz("camera", camera.Position)) yield return kv;
    }

    /// <summary>
    /// A character at (2, -3, 0) gives player.x 2, player.y -3 and player.z 0. The floats widen to
    /// double, so 0.1f arrives as about 0.100000001.
    /// </summary>
    static IEnumerable<KeyValuePair<string, double>> Xyz(string what, System.Numerics.Vector3 p) =>
    [
        new($"{what}.x", p.X), new($"{what}.y", p.Y), new($"{what}.z", p.Z),
    ];
}
