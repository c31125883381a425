using Tessera.Input;

namespace Tessera.Flow;

/// <summary>Tests of the two-slot input arrays. The consuming tests clear every matching slot, so a tap is used once.</summary>
public sealed partial class MainProcessCode
{
    public bool checkInput(int code) => consume(this.Session.Touch.input_status, code);

    public bool checkInputNotChangeNull(int code) =>
        this.Session.Touch.input_status[0] == code || this.Session.Touch.input_status[1] == code;

    public bool checkDownInput(int code) => consume(this.Session.Touch.input_down_status, code);

    /// <summary>The cell number of a cell tap (0 to 100), or -1; a later slot overrides an earlier one. Nothing is cleared.</summary>
    public int checkCellInput()
    {
        var cell = -1;
        for (var i = 0; i < 2; i++)
        {
            var v = this.Session.Touch.input_status[i];
            if (v >= InputCode.INPUT_BUTTON_CELL && v <= InputCode.INPUT_BUTTON_CELL + Data.DataCode.CELL_MAX)
                cell = v - InputCode.INPUT_BUTTON_CELL;
        }
        return cell;
    }

    static bool consume(int[] slots, int code)
    {
        var found = false;
        for (var i = 0; i < 2; i++)
        {
            if (slots[i] != code) continue;
            slots[i] = InputCode.INPUT_NULL;
            found = true;
        }
        return found;
    }
}
