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
    const float Margin = 16;

    public static void Apply(World world, SavedProgress progress)
    {
        var prefs = world.Prefs;
        if (!IsStage(progress.StoredStage) || !StagePictures.Exists(world, progress.StoredStage))
        {
            Report(prefs, "data_stage", IsStage(progress.StoredStage) ? "its pictures are missing" : "there is no such stage", "play resumes on stage 0 at its start");
            progress.StartStage(0);
        }
        if (progress.Place != null)
        {
            foreach (var (key, value, low, high) in new[]
            {
                ("data_player_x", progress.StoredPlaceX, -Margin, GameData.Columns - 1 + Margin),
                ("data_player_y", progress.StoredPlaceY, StagePlay.FallLimitY - Margin, Margin),
            })
            {
                if (float.IsFinite(value) && value >= low && value <= high) continue;
                Report(prefs, key, "it lies outside the stage", "the character starts on the stage's start cell");
                progress.ForgetPlace();
                break;
            }
        }
        // The arrival point is where a fall takes the character back; a fresh
        // start of the stage (player not placed) writes a sound one again.
        if (progress.Place != null && !IsArrivalPoint(world, progress))
        {
            Report(prefs, IsStage(progress.ArrivalStage) && StagePictures.Exists(world, progress.ArrivalStage) ? "data_warp_out_index" : "data_warp_out_stage",
                "it names no cell of a stage", "the character starts on the stage's start cell, which becomes the arrival point");
            progress.ForgetPlace();
        }
        if (progress.NextHint is < 0 or >= GameData.HintRowCount)
        {
            Report(prefs, "data_hint_count", $"the hint table has rows 0 to {GameData.HintRowCount - 1}", "the hints start again at row 0");
            progress.NextHint = 0;
        }
        if (progress.Volume is not (>= 0 and <= 1))
        {
            Report(prefs, "data_volume", "a volume is from 0 to 1", "the sound is on");
            progress.Volume = 1;
        }
        // Counted up by every trip to the map: it must have room to count.
        if (progress.MapVisits is < 0 or int.MaxValue)
        {
            Report(prefs, "data_map_look_count", "a count of trips to the map is from 0 up", "the count starts again at 0");
            progress.MapVisits = 0;
        }
        for (var s = 0; s < GameData.StageCount; s++)
        {
            if (progress.CompletionOf(s) is not (>= 0 and <= 100))
            {
                Report(prefs, $"data_copy_complete[{s}]", "a completion is from 0 to 100 %", "it is counted again when the stage is played");
                progress.SetCompletion(s, 0);
            }
            if (progress.BoundsOf(s) is { } saved && BoundOffStage(saved, s) is { } bound)
            {
                Report(prefs, bound, "the camera's bounds lie on the stage", "the stage's camera bounds start again from the character");
                progress.ForgetBounds(s);
            }
        }
    }

    /// <summary>
    /// The key of a saved camera bound of stage <paramref name="s"/> that lies
    /// off the stage, or null. The bounds are the explored extent, made of
    /// places the character passed, so they lie on the stage (with the margin
    /// of a saved position).
    /// </summary>
    static string? BoundOffStage(StageBounds bounds, int s)
    {
        foreach (var (key, value, low, high) in new[]
        {
            ("data_marker_up", bounds.Top, -GameData.Rows - (int)Margin, (int)Margin),
            ("data_marker_down", bounds.Bottom, -GameData.Rows - (int)Margin, (int)Margin),
            ("data_marker_left", bounds.Left, -(int)Margin, GameData.Columns + (int)Margin),
            ("data_marker_right", bounds.Right, -(int)Margin, GameData.Columns + (int)Margin),
        })
        {
            if (value < low || value > high) return $"{key}[{s}]";
        }

        return null;
    }

    static bool IsStage(int stage) => stage is >= 0 and < GameData.StageCount;

    static bool IsArrivalPoint(World world, SavedProgress progress) =>
        IsStage(progress.ArrivalStage) && StagePictures.Exists(world, progress.ArrivalStage)
        && progress.ArrivalCell is >= 0 and < GameData.Columns * GameData.Rows;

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
