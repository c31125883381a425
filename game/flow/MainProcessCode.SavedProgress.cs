/*
 * Holds the player's progress in plain fields and copies them to and from the preference store
 * through the entries of ProgressRecord.Keys. loadData takes the stored record when the check key
 * is non-zero and otherwise starts an empty one. Changing a field stores nothing until saveData
 * runs.
 */
using Tessera.Data;
using Tessera.Platform;

namespace Tessera.Flow;

/// <summary>
/// The saved progress: the data_ fields, loaded once at start-up and written
/// back whole by every save, as 61 keys of the preference store.
/// </summary>
public sealed partial class MainProcessCode
{
    public const int DATA_MAP_FLAGS = DataCode.STAGE_MAX * DataCode.MAP_X * DataCode.MAP_Y;

    public float data_volume;
    public int data_is_review;
    public int data_hint_count;
    public int data_map_look_count;
    public int data_stage;
    public int data_player_on;
    public float data_player_x;
    public float data_player_y;
    public int data_warp_out_stage;
    public int data_warp_out_index;
    /// <summary>
    /// The arrays are empty until resetSavedProgress gives them their lengths, so it has to run
    /// before they are indexed.
    /// </summary>
    public int[] data_marker_on = [];
    public int[] data_marker_up = [];
    public int[] data_marker_down = [];
    public int[] data_marker_left = [];
    public int[] data_marker_right = [];
    public bool[] data_map = [];
    public float[] data_copy_complete = [];
    public int data_send_cpe;

    /// <summary>
    /// Makes new arrays rather than clearing the old ones, so a reference taken earlier no longer
    /// points at the live record.
    /// </summary>
    void resetSavedProgress()
    {
        data_volume = 0;
        data_is_review = data_hint_count = data_map_look_count = 0;
        data_stage = data_player_on = 0;
        data_player_x = data_player_y = 0;
        data_warp_out_stage = data_warp_out_index = 0;
        data_marker_on = new int[DataCode.STAGE_MAX];
        data_marker_up = new int[DataCode.STAGE_MAX];
        data_marker_down = new int[DataCode.STAGE_MAX];
        data_marker_left = new int[DataCode.STAGE_MAX];
        data_marker_right = new int[DataCode.STAGE_MAX];
        data_map = new bool[DATA_MAP_FLAGS];
        data_copy_complete = new float[DataCode.STAGE_MAX];
        data_send_cpe = 0;
    }

    public void loadData()
    {
        var prefs = this.Session.World.Prefs;
        if (prefs.GetInt(ProgressRecord.CHECK_KEY) != 0)
        {
            Log.Write("=== CONTINUE DATA ===");
            foreach (var key in ProgressRecord.Keys) key.Load(prefs, this);
            // Comes after the loop, so that the repair sees the whole record loaded.
            SavedProgressRepair.Apply(prefs, this);
            return;
        }
        Log.Write("=== RESET DATA ===");
        // Only the check key goes to the store here; the fresh values stay in memory until
        // saveData writes them.
        prefs.SetInt(ProgressRecord.CHECK_KEY, 1);
        resetSavedProgress();
        // The reset leaves the volume at 0, so a new record has to raise it.
        data_volume = 1.0f;
    }

    public void saveData()
    {
        Log.Write("=== SAVE DATA ===");
        var prefs = this.Session.World.Prefs;
        prefs.SetInt(ProgressRecord.CHECK_KEY, 1);
        foreach (var key in ProgressRecord.Keys) key.Save(prefs, this);
    }
}
