namespace Tessera.Input;

/// <summary>Input states, modes and the button codes. A button is a scene object named after its code.</summary>
public sealed partial class TouchInput
{
    public const int NoInput = 0;
    public const int PressInput = 1000;
    public const int DragInput = 2000;
    public const int ReleaseInput = 3000;

    public const int SingleTouch = 0;

    public const int RateButton = 10000000;
    public const int SoundOnButton = 10000010;
    public const int SoundOffButton = 10000020;
    public const int NewGameButton = 10000030;
    public const int ContinueButton = 10000040;
    public const int OkButton = 10000050;
    public const int TitleButton = 10000060;
    public const int CloseButton = 10000080;
    public const int LeftButton = 10000090;
    public const int RightButton = 10000100;
    public const int NoButton = 10000150;
    public const int MenuButton = 10000160;
    public const int AdCloseButton = 10000180;
    public const int ReviewCloseButton = 10000190;
    public const int ReviewYesButton = 10000200;
    public const int ReviewFineButton = 10000210;
    public const int ReviewNoButton = 10000220;
    public const int ReviewRateButton = 10000230;
    public const int ShareButton = 10000240;
    public const int TopButton = 10000250;
    public const int BottomButton = 10000260;
    public const int RecommendedGame0Button = 10000280;
    public const int RecommendedGame1Button = 10000281;
    public const int RecommendedGame2Button = 10000282;
    public const int RecommendedGame3Button = 10000283;
    public const int RecommendedGame4Button = 10000284;
    public const int MapButton = 10000290;
    public const int MoveButton = 10000300;
    public const int PrivacyButton = 10000310;
    public const int NetworkQuitButton = 10000320;

    // The settings popup and the buttons that open it.
    public const int SettingsButton = 10000330;
    public const int MusicDownButton = 10000340;
    public const int MusicUpButton = 10000350;
    public const int EffectsDownButton = 10000360;
    public const int EffectsUpButton = 10000370;
    public const int FullScreenButton = 10000380;
    public const int WalkLeftKeyButton = 10000390;
    public const int WalkRightKeyButton = 10000400;
    public const int JumpKeyButton = 10000410;
    public const int MenuKeyButton = 10000420;
    public const int DefaultsButton = 10000430;

    /// <summary>The title's way out: it asks first.</summary>
    public const int QuitButton = 10000440;

    public const int CellButton = 30000000;

    /// <summary>Prefix of cell objects: "CellButton_12" gives CellButton + 12.</summary>
    public const string CellButtonPrefix = "CellButton_";

    /// <summary>
    /// The buttons a release can fire, by object name, in table order: every
    /// code above except the press-only TOP and UNDER and the cell base.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, int Code)> ReleaseButtons =
        typeof(TouchInput).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(int) && f.Name.EndsWith("Button", StringComparison.Ordinal))
            .Where(f => f.Name is not (nameof(TopButton) or nameof(BottomButton) or nameof(CellButton)))
            .Select(f => (f.Name, (int)f.GetRawConstantValue()!))
            .ToArray();
}
