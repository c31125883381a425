using System.Numerics;
using Tessera.Data;

namespace Tessera.Flow;

/// <summary>
/// The explored extent of a stage in cells, which its camera keeps to when the
/// stage is entered again: rows count down from 0 at the top, columns from the
/// left.
/// </summary>
public readonly record struct StageBounds(int Top, int Bottom, int Left, int Right);

/// <summary>
/// The player's saved progress: where play resumes, where a fall takes the
/// character back, the counters of the prompts, and per stage its camera
/// bounds, revealed cells and completion. Loaded once at start-up and written
/// back whole by every save, as the 61 keys of the saved record
/// (<see cref="ProgressRecord"/>).
/// </summary>
public sealed class SavedProgress(GameSession session)
{
    public const int RevealedFlagCount = GameData.StageCount * GameData.CellCount;

    float volume;
    bool reviewed;
    int nextHint;
    int mapVisits;
    bool engagementSent;

    // Where play resumes; the place holds only while placeSet, else the stage starts on its start cell.
    int stage;
    bool placeSet;
    float placeX;
    float placeY;

    // Where a fall takes the character back.
    int arrivalStage;
    int arrivalCell;

    // Per stage. A stage's bounds hold only while its flag is set; the record keeps them either way.
    readonly bool[] boundsSet = new bool[GameData.StageCount];
    readonly StageBounds[] bounds = new StageBounds[GameData.StageCount];
    readonly float[] completion = new float[GameData.StageCount];
    bool[] revealed = new bool[RevealedFlagCount];

    /// <summary>The volume of music and effects alike: 1 with the sound on, 0 with it off.</summary>
    public float Volume { get => volume; set => volume = value; }

    /// <summary>Whether the player went to the review; the map stops asking then.</summary>
    public bool Reviewed { get => reviewed; set => reviewed = value; }

    /// <summary>The row of the hint table the next hint shows.</summary>
    public int NextHint { get => nextHint; set => nextHint = value; }

    /// <summary>The trips to the map so far, which pace the review prompt.</summary>
    public int MapVisits { get => mapVisits; internal set => mapVisits = value; }

    public void CountMapVisit() => mapVisits++;

    /// <summary>Whether the one-time engagement report went out.</summary>
    public bool EngagementSent { get => engagementSent; set => engagementSent = value; }

    /// <summary>The stage play resumes on.</summary>
    public int Stage => stage;

    /// <summary>The character's place on <see cref="Stage"/>, or null when the stage starts on its start cell.</summary>
    public Vector2? Place => placeSet ? new Vector2(placeX, placeY) : null;

    /// <summary>The place as last saved, whether it holds or not: the map's marker shows it.</summary>
    public Vector2 LastPlace => new(placeX, placeY);

    public int ArrivalStage => arrivalStage;

    public int ArrivalCell => arrivalCell;

    /// <summary>Play resumes on <paramref name="on"/> at <paramref name="at"/>.</summary>
    public void SetPlace(int on, Vector2 at)
    {
        stage = on;
        placeSet = true;
        (placeX, placeY) = (at.X, at.Y);
    }

    /// <summary>Play resumes on <paramref name="on"/> from its start cell.</summary>
    public void StartStage(int on)
    {
        stage = on;
        placeSet = false;
    }

    /// <summary>Play resumes on <paramref name="on"/>: at the saved place when it is the stage saved, else from its start cell.</summary>
    public void ChooseStage(int on)
    {
        if (on != stage) StartStage(on);
    }

    /// <summary>The saved stage is kept, but it starts from its start cell.</summary>
    internal void ForgetPlace() => placeSet = false;

    /// <summary>A fall takes the character back to <paramref name="cell"/> of <paramref name="on"/>.</summary>
    public void SetArrival(int on, int cell) => (arrivalStage, arrivalCell) = (on, cell);

    /// <summary>The camera bounds saved for <paramref name="s"/>, or null when the camera starts on the character.</summary>
    public StageBounds? BoundsOf(int s) => boundsSet[s] ? bounds[s] : null;

    public void SetBounds(int s, StageBounds to)
    {
        boundsSet[s] = true;
        bounds[s] = to;
    }

    internal void ForgetBounds(int s) => boundsSet[s] = false;

    public float CompletionOf(int s) => completion[s];

    public void SetCompletion(int s, float percent) => completion[s] = percent;

    /// <summary>Whether <paramref name="cell"/> (numbered from the top row) of <paramref name="s"/> is revealed.</summary>
    public bool IsRevealed(int s, int cell) => revealed[s * GameData.CellCount + cell];

    /// <summary>The revealed cells of <paramref name="s"/>, one flag a cell.</summary>
    public ReadOnlySpan<bool> RevealedOf(int s) => revealed.AsSpan(s * GameData.CellCount, GameData.CellCount);

    /// <summary>Keeps <paramref name="cells"/> (one flag a cell) as the revealed cells of <paramref name="s"/>.</summary>
    public void SetRevealed(int s, ReadOnlySpan<bool> cells) => cells.CopyTo(revealed.AsSpan(s * GameData.CellCount, GameData.CellCount));

    /// <summary>Reads the saved record, or starts a fresh one (sound on, nothing done) when there is none.</summary>
    public void Load()
    {
        var prefs = session.World.Prefs;
        if (prefs.GetInt(ProgressRecord.CheckKey) != 0)
        {
            Write("=== CONTINUE DATA ===");
            foreach (var key in ProgressRecord.Keys) key.Load(prefs, this);
            SavedProgressRepair.Apply(session.World, this);
            return;
        }
        Write("=== RESET DATA ===");
        prefs.SetInt(ProgressRecord.CheckKey, 1);
        StartNewGame();
        volume = 1;
        reviewed = false;
        nextHint = mapVisits = 0;
        engagementSent = false;
    }

    /// <summary>Writes the whole record.</summary>
    public void Save()
    {
        Write("=== SAVE DATA ===");
        var prefs = session.World.Prefs;
        prefs.SetInt(ProgressRecord.CheckKey, 1);
        foreach (var key in ProgressRecord.Keys) key.Save(prefs, this);
    }

    /// <summary>
    /// A new game: stage 0 from its start, nothing revealed, no bounds, no
    /// completion; the volume, the review and hint counters and the report
    /// flag stay, as they belong to the player rather than to a game.
    /// </summary>
    public void StartNewGame()
    {
        stage = 0;
        placeSet = false;
        placeX = placeY = 0;
        arrivalStage = arrivalCell = 0;
        Array.Clear(boundsSet);
        Array.Clear(bounds);
        Array.Clear(completion);
        Array.Clear(revealed);
    }

    void Write(string line) => session.World.LogSink.Write(line);

    // The record's edge: each key reads and writes its value as the record stores it, flags as 0 or 1.

    internal static int Flag(bool on) => on ? 1 : 0;

    internal int StoredStage { get => stage; set => stage = value; }

    internal int StoredPlaceSet { get => Flag(placeSet); set => placeSet = value != 0; }

    internal float StoredPlaceX { get => placeX; set => placeX = value; }

    internal float StoredPlaceY { get => placeY; set => placeY = value; }

    internal int StoredArrivalStage { get => arrivalStage; set => arrivalStage = value; }

    internal int StoredArrivalCell { get => arrivalCell; set => arrivalCell = value; }

    internal int StoredBoundsSet(int s) => Flag(boundsSet[s]);

    internal void StoreBoundsSet(int s, int value) => boundsSet[s] = value != 0;

    internal ref StageBounds StoredBounds(int s) => ref bounds[s];

    internal bool[] StoredRevealed { get => revealed; set => revealed = value; }

    internal float[] StoredCompletion => completion;
}
