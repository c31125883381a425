/*
 * Holds the player's progress in memory and moves it to and from the world's preference store.
 * LoadProgress either reads every ProgressRecord key and then lets SavedProgressRepair go over the
 * result, or sets up a fresh record. Other code changes the fields directly, and a change reaches
 * the store only through SaveProgress.
 */
using Tessera.Data;
using Tessera.Platform;

namespace Tessera.Flow;

/// <summary>
/// The saved progress: the data_ fields, loaded once at start-up and written
/// back whole by every save, as 61 keys of the preference store.
/// </summary>
public sealed partial class MainController
{
    public const int RevealedFlagCount = GameData.StageCount * GameData.Columns * GameData.Rows;

    public float SavedVolume;
    public int SavedReviewed;
    public int SavedNextHint;
    public int SavedMapVisits;
    public int SavedStage;
    /// <summary>
    /// BootScreen clears this when a run starts on another stage than the saved one, so the old
    /// place is not used there.
    /// </summary>
    public int SavedPlaceSet;
    public float SavedPlaceX;
    public float SavedPlaceY;
    public int SavedArrivalStage;
    public int SavedArrivalCell;
    /// <summary>
    /// The arrays are empty until LoadProgress has run, so indexing them earlier throws.
    /// </summary>
    public int[] SavedBoundsSet = [];
    public int[] SavedBoundTop = [];
    public int[] SavedBoundBottom = [];
    public int[] SavedBoundLeft = [];
    public int[] SavedBoundRight = [];
    public bool[] SavedRevealed = [];
    public float[] SavedCompletion = [];
    public int SavedEngagementSent;

    void ResetSavedProgress()
    {
        SavedVolume = 0;
        SavedReviewed = SavedNextHint = SavedMapVisits = 0;
        SavedStage = SavedPlaceSet = 0;
        SavedPlaceX = SavedPlaceY = 0;
        SavedArrivalStage = SavedArrivalCell = 0;
        SavedBoundsSet = new int[GameData.StageCount];
        SavedBoundTop = new int[GameData.StageCount];
        SavedBoundBottom = new int[GameData.StageCount];
        SavedBoundLeft = new int[GameData.StageCount];
        SavedBoundRight = new int[GameData.StageCount];
        SavedRevealed = new bool[RevealedFlagCount];
        SavedCompletion = new float[GameData.StageCount];
        SavedEngagementSent = 0;
    }

    public void LoadProgress()
    {
        var prefs = this.Session.World.Prefs;
        // A nonzero check key means a record exists; a missing one is expected to read as 0.
        if (prefs.GetInt(ProgressRecord.CheckKey) != 0)
        {
            Log.Write("=== CONTINUE DATA ===");
            foreach (var key in ProgressRecord.Keys) key.Load(prefs, this);
            SavedProgressRepair.Apply(prefs, this);
            return;
        }
        Log.Write("=== RESET DATA ===");
        prefs.SetInt(ProgressRecord.CheckKey, 1);
        ResetSavedProgress();
        // The reset leaves the volume at 0, so a new player would start muted without this.
        SavedVolume = 1.0f;
    }

    public void SaveProgress()
    {
        Log.Write("=== SAVE DATA ===");
        var prefs = this.Session.World.Prefs;
        prefs.SetInt(ProgressRecord.CheckKey, 1);
        foreach (var key in ProgressRecord.Keys) key.Save(prefs, this);
    }
}
