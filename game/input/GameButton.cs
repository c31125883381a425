namespace Tessera.Input;

/// <summary>
/// The game's buttons. Each is a scene object named after it with
/// <see cref="GameButtons.Suffix"/> ("CloseButton"): scripts tap it by that
/// name. The numbers are those the state line has always reported.
/// </summary>
public enum GameButton
{
    None = 0,
    Rate = 10000000,
    SoundOn = 10000010,
    SoundOff = 10000020,
    NewGame = 10000030,
    Continue = 10000040,
    Ok = 10000050,
    Title = 10000060,
    Close = 10000080,
    Left = 10000090,
    Right = 10000100,
    No = 10000150,
    Menu = 10000160,
    AdClose = 10000180,
    ReviewClose = 10000190,
    ReviewYes = 10000200,
    ReviewFine = 10000210,
    ReviewNo = 10000220,
    ReviewRate = 10000230,
    Share = 10000240,
    RecommendedGame0 = 10000280,
    RecommendedGame1 = 10000281,
    RecommendedGame2 = 10000282,
    RecommendedGame3 = 10000283,
    RecommendedGame4 = 10000284,
    Map = 10000290,
    Move = 10000300,
    Privacy = 10000310,
    NetworkQuit = 10000320,

    // The settings popup and the buttons that open it.
    Settings = 10000330,
    MusicDown = 10000340,
    MusicUp = 10000350,
    EffectsDown = 10000360,
    EffectsUp = 10000370,
    FullScreen = 10000380,
    WalkLeftKey = 10000390,
    WalkRightKey = 10000400,
    JumpKey = 10000410,
    MenuKey = 10000420,
    Defaults = 10000430,

    /// <summary>The title's way out: it asks first.</summary>
    Quit = 10000440,
}

/// <summary>The scene objects of the buttons, by name both ways.</summary>
public static class GameButtons
{
    /// <summary>What a button's object name adds to the button's own name.</summary>
    public const string Suffix = "Button";

    /// <summary>Prefix of cell objects: "CellButton_12" is cell 12.</summary>
    public const string CellPrefix = "CellButton_";

    // Plain dictionaries: the frozen ones would load their library (close to 1 MiB resident) for a few dozen names.
    static readonly Dictionary<GameButton, string> Names =
        Enum.GetValues<GameButton>().Where(b => b != GameButton.None).ToDictionary(b => b, b => b + Suffix);

    static readonly Dictionary<string, GameButton> ByName = Names.ToDictionary(kv => kv.Value, kv => kv.Key);

    /// <summary>Every button, in the order they are declared.</summary>
    public static IEnumerable<GameButton> All => Names.Keys.Order();

    /// <summary>The name of the button's scene object.</summary>
    public static string ObjectName(this GameButton button) => Names[button];

    /// <summary>The button a scene object of this name is, or <see cref="GameButton.None"/>.</summary>
    public static GameButton Named(string objectName) => ByName.GetValueOrDefault(objectName);

    /// <summary>The cell a scene object of this name is ("CellButton_12" is 12), or -1.</summary>
    public static int CellNamed(string objectName) =>
        objectName.StartsWith(CellPrefix, StringComparison.Ordinal) && int.TryParse(objectName.AsSpan(CellPrefix.Length), out var n) && n >= 0 ? n : -1;
}
