/*
 * Defines the numbers that touch sampling hands to the screens, and the table that turns an
 * object's name into its button code. States and button codes can land in the same input_status
 * slot, so their ranges are kept apart: states stop at 3000 and button codes start at 10000000.
 * The constants' names matter as much as their values, because scene objects carry those names and
 * RELEASE_BUTTONS is built from them by reflection. Renaming a constant breaks the match until its
 * object is renamed too.
 */
namespace Tessera.Input;

/// <summary>Input states, modes and the button codes. A button is a scene object named after its code.</summary>
public sealed partial class InputCode
{
    /// <summary>
    /// States of touch 0: nothing to act on, pressed, held and released. A release on the button
    /// that was pressed shows the button's code in place of INPUT_UP.
    /// </summary>
    public const int INPUT_NULL = 0;
    public const int INPUT_DOWN = 1000;
    public const int INPUT_DOWNING = 2000;
    public const int INPUT_UP = 3000;

    /// <summary>
    /// Modes go to samples.mode, not to input_status, so MODE_DOUBLE and INPUT_DOWN can both be
    /// 1000.
    /// </summary>
    public const int MODE_SINGLE = 0;
    public const int MODE_DOUBLE = 1000;

    public const int INPUT_BUTTON_REVIEW = 10000000;
    public const int INPUT_BUTTON_SOUND_ON = 10000010;
    public const int INPUT_BUTTON_SOUND_OFF = 10000020;
    public const int INPUT_BUTTON_START = 10000030;
    public const int INPUT_BUTTON_CONTINUE = 10000040;
    public const int INPUT_BUTTON_OK = 10000050;
    public const int INPUT_BUTTON_INTRO = 10000060;
    public const int INPUT_BUTTON_RETRY = 10000070;
    public const int INPUT_BUTTON_CLOSE = 10000080;
    public const int INPUT_BUTTON_LEFT = 10000090;
    public const int INPUT_BUTTON_RIGHT = 10000100;
    public const int INPUT_BUTTON_DOWN = 10000110;
    public const int INPUT_BUTTON_ITEM_LEFT = 10000120;
    public const int INPUT_BUTTON_ITEM_RIGHT = 10000130;
    public const int INPUT_BUTTON_YES = 10000140;
    public const int INPUT_BUTTON_NO = 10000150;
    public const int INPUT_BUTTON_CONFIG = 10000160;
    public const int INPUT_BUTTON_HINT = 10000170;
    public const int INPUT_BUTTON_AD_CLOSE = 10000180;
    public const int INPUT_BUTTON_REVIEW_CLOSE = 10000190;
    public const int INPUT_BUTTON_REVIEW_SELECT_0 = 10000200;
    public const int INPUT_BUTTON_REVIEW_SELECT_1 = 10000210;
    public const int INPUT_BUTTON_REVIEW_SELECT_2 = 10000220;
    public const int INPUT_BUTTON_REVIEW_STAR = 10000230;
    public const int INPUT_BUTTON_SHARE = 10000240;
    /// <summary>
    /// TOP and UNDER are reported on the press, through input_down_status, so the release table
    /// leaves them out.
    /// </summary>
    public const int INPUT_BUTTON_TOP = 10000250;
    public const int INPUT_BUTTON_UNDER = 10000260;
    public const int INPUT_BUTTON_BONUS = 10000270;
    /// <summary>
    /// These five run in steps of 1 instead of 10, so the index is the code minus the first one:
    /// 10000283 gives 3.
    /// </summary>
    public const int INPUT_BUTTON_OSUSUME0 = 10000280;
    public const int INPUT_BUTTON_OSUSUME1 = 10000281;
    public const int INPUT_BUTTON_OSUSUME2 = 10000282;
    public const int INPUT_BUTTON_OSUSUME3 = 10000283;
    public const int INPUT_BUTTON_OSUSUME4 = 10000284;
    public const int INPUT_BUTTON_MAP = 10000290;
    public const int INPUT_BUTTON_MOVE = 10000300;
    public const int INPUT_BUTTON_PP = 10000310;
    public const int INPUT_BUTTON_NETWORK_CLOSE = 10000320;
    /// <summary>
    /// Items run in steps of 10: subtract INPUT_BUTTON_ITEM_0 and divide by 10 for the index, so
    /// 20000070 gives 7.
    /// </summary>
    public const int INPUT_BUTTON_ITEM_0 = 20000000;
    public const int INPUT_BUTTON_ITEM_1 = 20000010;
    public const int INPUT_BUTTON_ITEM_2 = 20000020;
    public const int INPUT_BUTTON_ITEM_3 = 20000030;
    public const int INPUT_BUTTON_ITEM_4 = 20000040;
    public const int INPUT_BUTTON_ITEM_5 = 20000050;
    public const int INPUT_BUTTON_ITEM_6 = 20000060;
    public const int INPUT_BUTTON_ITEM_7 = 20000070;
    public const int INPUT_BUTTON_ITEM_8 = 20000080;
    public const int INPUT_BUTTON_ITEM_9 = 20000090;

    // The settings popup and the buttons that open it.
    public const int INPUT_BUTTON_SETTINGS = 10000330;
    public const int INPUT_BUTTON_MUSIC_DOWN = 10000340;
    public const int INPUT_BUTTON_MUSIC_UP = 10000350;
    public const int INPUT_BUTTON_EFFECTS_DOWN = 10000360;
    public const int INPUT_BUTTON_EFFECTS_UP = 10000370;
    public const int INPUT_BUTTON_FULL_SCREEN = 10000380;
    public const int INPUT_BUTTON_KEY_WALK_LEFT = 10000390;
    public const int INPUT_BUTTON_KEY_WALK_RIGHT = 10000400;
    public const int INPUT_BUTTON_KEY_JUMP = 10000410;
    public const int INPUT_BUTTON_KEY_MENU = 10000420;
    public const int INPUT_BUTTON_DEFAULTS = 10000430;

    /// <summary>
    /// Base for cell codes, to which the cell's number is added. It is the highest code here, so
    /// numbers from 0 up do not run into another button.
    /// </summary>
    public const int INPUT_BUTTON_CELL = 30000000;

    /// <summary>Prefix of cell objects: "INPUT_BUTTON_CELL_12" gives INPUT_BUTTON_CELL + 12.</summary>
    public const string CELL_OBJECT_PREFIX = "INPUT_BUTTON_CELL_";

    /// <summary>
    /// The buttons a release can fire, by object name, in table order: every
    /// code above except the press-only TOP and UNDER and the cell base.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, int Code)> RELEASE_BUTTONS =
        typeof(InputCode).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(int) && f.Name.StartsWith("INPUT_BUTTON_", StringComparison.Ordinal))
            .Where(f => f.Name is not (nameof(INPUT_BUTTON_TOP) or nameof(INPUT_BUTTON_UNDER) or nameof(INPUT_BUTTON_CELL)))
            .Select(f => (f.Name, (int)f.GetRawConstantValue()!))
            .ToArray();
}
