using Tessera.Input;

namespace Tessera.Flow;

/// <summary>Tests of the two-slot input arrays. The consuming tests clear every matching slot, so a tap is used once.</summary>
public sealed partial class MainController
{
    public bool TakeTap(int code) => TakeFromSlots(this.Session.Touch.Status, code);

    /// <summary>The cell number of a cell tap (0 to 100), or -1; a later slot overrides an earlier one. Nothing is cleared.</summary>
    public int TappedCell()
    {
        var cell = -1;
        for (var i = 0; i < 2; i++)
        {
            var v = this.Session.Touch.Status[i];
            if (v >= TouchInput.CellButton && v <= TouchInput.CellButton + Data.GameData.CellButtonMax)
                cell = v - TouchInput.CellButton;
        }
        return cell;
    }

    static bool TakeFromSlots(int[] slots, int code)
    {
        var found = false;
        for (var i = 0; i < 2; i++)
        {
            if (slots[i] != code) continue;
            slots[i] = TouchInput.NoInput;
            found = true;
        }
        return found;
    }
}
