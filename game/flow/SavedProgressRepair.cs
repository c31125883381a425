using System.Globalization;
using Tessera.Content;
using Tessera.Data;
using Tessera.Platform;
using Tessera.Platform.Storage;
using Tessera.Play;

namespace Tessera.Flow;

/// <summary>
/// Values of a continued record that load but cannot be played from: each
/// falls back to the nearest sound value, with one log line naming the key
/// and the value as stored, and the rest of the record is kept. A record
/// edited by hand, or written by a build with other stages, must never stop
/// the game from starting.
/// </summary>
static class SavedProgressRepair
{
    /// <summary>
    /// How far outside its 64 x 64 cells a saved position may lie: the
    /// character can stand on the top row and jump above it, or walk off an
    /// edge and fall; a save on the frame it passes the fall limit holds a
    /// place just below it, from which the return takes it back as usual.
    /// </summary>
    const float MARGIN = 16;

    public static void Apply(PreferenceStore prefs, MainProcessCode main)
    {
        if (!IsStage(main.data_stage) || !StagePictures.exist(main.Session.World, main.data_stage))
        {
            Report(prefs, "data_stage", IsStage(main.data_stage) ? "its pictures are missing" : "there is no such stage", "play resumes on stage 0 at its start");
            main.data_stage = 0;
            main.data_player_on = 0;
        }
        if (main.data_player_on != 0)
        {
            foreach (var (key, value, low, high) in new[]
            {
                ("data_player_x", main.data_player_x, -MARGIN, DataCode.MAP_X - 1 + MARGIN),
                ("data_player_y", main.data_player_y, PlayCode.FALL_LIMIT_Y - MARGIN, MARGIN),
            })
            {
                if (float.IsFinite(value) && value >= low && value <= high) continue;
                Report(prefs, key, "it lies outside the stage", "the character starts on the stage's start cell");
                main.data_player_on = 0;
                break;
            }
        }
        // The arrival point is where a fall takes the character back; a fresh
        // start of the stage (player not placed) writes a sound one again.
        if (main.data_player_on != 0 && !IsArrivalPoint(main))
        {
            Report(prefs, IsStage(main.data_warp_out_stage) && StagePictures.exist(main.Session.World, main.data_warp_out_stage) ? "data_warp_out_index" : "data_warp_out_stage",
                "it names no cell of a stage", "the character starts on the stage's start cell, which becomes the arrival point");
            main.data_player_on = 0;
        }
        if (main.data_hint_count is < 0 or >= DataCode.DATA_HINT_MAX)
        {
            Report(prefs, "data_hint_count", $"the hint table has rows 0 to {DataCode.DATA_HINT_MAX - 1}", "the hints start again at row 0");
            main.data_hint_count = 0;
        }
        if (main.data_volume is not (>= 0 and <= 1))
        {
            Report(prefs, "data_volume", "a volume is from 0 to 1", "the sound is on");
            main.data_volume = 1;
        }
        // Counted up by every trip to the map: it must have room to count.
        if (main.data_map_look_count is < 0 or int.MaxValue)
        {
            Report(prefs, "data_map_look_count", "a count of trips to the map is from 0 up", "the count starts again at 0");
            main.data_map_look_count = 0;
        }
        for (var s = 0; s < DataCode.STAGE_MAX; s++)
        {
            if (main.data_copy_complete[s] is not (>= 0 and <= 100))
            {
                Report(prefs, $"data_copy_complete[{s}]", "a completion is from 0 to 100 %", "it is counted again when the stage is played");
                main.data_copy_complete[s] = 0;
            }
            if (main.data_marker_on[s] != 0 && BoundOffStage(main, s) is { } bound)
            {
                Report(prefs, bound, "the camera's bounds lie on the stage", "the stage's camera bounds start again from the character");
                main.data_marker_on[s] = 0;
            }
        }
    }

    /// <summary>
    /// The key of a saved camera bound of stage <paramref name="s"/> that lies
    /// off the stage, or null. The bounds are the explored extent, made of
    /// places the character passed, so they lie on the stage (with the margin
    /// of a saved position).
    /// </summary>
    static string? BoundOffStage(MainProcessCode main, int s)
    {
        foreach (var (key, value, low, high) in new[]
        {
            ("data_marker_up", main.data_marker_up[s], -DataCode.MAP_Y - (int)MARGIN, (int)MARGIN),
            ("data_marker_down", main.data_marker_down[s], -DataCode.MAP_Y - (int)MARGIN, (int)MARGIN),
            ("data_marker_left", main.data_marker_left[s], -(int)MARGIN, DataCode.MAP_X + (int)MARGIN),
            ("data_marker_right", main.data_marker_right[s], -(int)MARGIN, DataCode.MAP_X + (int)MARGIN),
        })
            if (value < low || value > high) return $"{key}[{s}]";
        return null;
    }

    static bool IsStage(int stage) => stage is >= 0 and < DataCode.STAGE_MAX;

    static bool IsArrivalPoint(MainProcessCode main) =>
        IsStage(main.data_warp_out_stage) && StagePictures.exist(main.Session.World, main.data_warp_out_stage)
        && main.data_warp_out_index is >= 0 and < DataCode.MAP_X * DataCode.MAP_Y;

    static void Report(PreferenceStore prefs, string key, string why, string outcome) =>
        Log.Write($"saved \"{key}\" is {Stored(prefs, key)}, which cannot be used ({why}); {outcome}, the rest of the record is kept");

    /// <summary>The value as the record holds it (a stage of -1.5 reads as -1, but the log shows -1.5).</summary>
    static string Stored(PreferenceStore prefs, string key) => prefs.KindOf(key) switch
    {
        PrefKind.Int => prefs.GetInt(key).ToString(CultureInfo.InvariantCulture),
        PrefKind.Float => prefs.GetFloat(key).ToString("R", CultureInfo.InvariantCulture),
        PrefKind.Text => "the text \"" + Excerpt.Of(prefs.GetString(key)) + "\"",
        _ => "missing",
    };
}
