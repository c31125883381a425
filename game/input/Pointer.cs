using System.Numerics;
using Tessera.Data;
using Tessera.Platform;
using Tessera.Platform.Hit;

namespace Tessera.Input;

/// <summary>What the pointer does over open space this frame: play walks on a drag and jumps on a release.</summary>
public enum PointerPhase
{
    None = 0,
    Press = 1000,
    Drag = 2000,
    Release = 3000,
}

/// <summary>
/// This frame's press of the one pointer (the mouse, or a finger), as
/// <see cref="TouchInput"/> samples it and <see cref="KeyControls"/> presses
/// buttons for the keys and the pad: the button or the cell it pressed, what it does over open space,
/// and where it went down, is now and came up, in screen pixels and in world
/// units. Screens take a button by meaning; each press is used once, and the
/// main controller clears what is left at the end of its step.
/// </summary>
public sealed class Pointer(Clock clock)
{
    /// <summary>
    /// How long an overlay that has just appeared (an ad, a popup that opens
    /// by itself) takes no press: a click or key meant for what was there a
    /// moment before must not land on it.
    /// </summary>
    public const float OverlayGuardSeconds = 0.6f;

    PointerPhase phase;
    GameButton button;
    int cell = -1;
    /// <summary>Screen pixels, whole as the drag's measure has always taken them.</summary>
    Vector2 down, now, up;
    Vector2 worldDown, worldNow, worldUp;
    /// <summary>When the current press began, and on its release how long it was held, in real time.</summary>
    double pressBegan, heldSeconds;
    /// <summary>Presses that began before this real time reach no button and no ad.</summary>
    double pressesTakenFrom = double.MinValue;
    /// <summary>An ad's area a key pressed, and the frame it pressed it in.</summary>
    HitArea2D? pressedArea;
    long pressedAreaFrame;

    public PointerPhase Phase => phase;
    public Vector2 Down => down;
    public Vector2 Now => now;
    public Vector2 Up => up;
    public Vector2 WorldDown => worldDown;
    public Vector2 WorldNow => worldNow;
    public Vector2 WorldUp => worldUp;
    public double HeldSeconds => heldSeconds;

    /// <summary>The button pressed this frame (released on, or pressed by a key), until a screen takes it.</summary>
    public GameButton Button => button;

    /// <summary>The cell released on this frame (0 to <see cref="GameData.CellButtonMax"/>), or -1.</summary>
    public int Cell => cell;

    /// <summary>Whether this frame's press landed on a button or a cell.</summary>
    public bool PressedAnything => button != GameButton.None || cell >= 0;

    /// <summary>Whether <paramref name="wanted"/> was pressed this frame; it is used up, so one press acts once.</summary>
    public bool Take(GameButton wanted)
    {
        if (wanted == GameButton.None || button != wanted) return false;
        button = GameButton.None;
        return true;
    }

    /// <summary>Whether the pointer does <paramref name="wanted"/> over open space this frame; used up as a button is.</summary>
    public bool Take(PointerPhase wanted)
    {
        if (wanted == PointerPhase.None || phase != wanted) return false;
        phase = PointerPhase.None;
        return true;
    }

    /// <summary>An overlay appears now: presses already down and those of its first moments are not taken.</summary>
    public void GuardNewOverlay() => pressesTakenFrom = clock.RealTimeSinceStart + OverlayGuardSeconds;

    /// <summary>Whether a press that began at <paramref name="began"/> (real time) may press what is under it.</summary>
    public bool TakesPress(double began) => began >= pressesTakenFrom;

    /// <summary>Whether the press going on now began before the newest overlay's guard, so its release presses nothing.</summary>
    public bool PressIsGuarded => !TakesPress(pressBegan);

    /// <summary>A button pressed without the pointer (a key, the pad): false, and nothing pressed, while an overlay's guard holds.</summary>
    public bool Press(GameButton pressed)
    {
        if (!TakesPress(clock.RealTimeSinceStart)) return false;
        button = pressed;
        return true;
    }

    /// <summary>
    /// The button of this hit area pressed without the pointer. An area that is
    /// no button of the game (an ad's close) is pressed for this frame only, for
    /// the ad to take with <see cref="TakePressed"/>.
    /// </summary>
    public void Press(HitArea2D area)
    {
        var name = area.GameObject.Name;
        if (!TakesPress(clock.RealTimeSinceStart))
        {
            Log.Write($"input: the press on {name} began before an overlay that had just appeared had been up {OverlayGuardSeconds} s; it is not taken");
            return;
        }
        if (GameButtons.Named(name) is var named and not GameButton.None) button = named;
        else (pressedArea, pressedAreaFrame) = (area, clock.FrameCount);
    }

    /// <summary>Whether a key pressed <paramref name="area"/> this frame; the press is used up.</summary>
    public bool TakePressed(HitArea2D area)
    {
        if (pressedArea != area || pressedAreaFrame != clock.FrameCount) return false;
        pressedArea = null;
        return true;
    }

    /// <summary>The pointer does nothing over open space this frame: held still, or on a hit area.</summary>
    public void Idle() => phase = PointerPhase.None;

    public void WentDown(Vector2 screen, Vector2 world)
    {
        phase = PointerPhase.Press;
        pressBegan = clock.RealTimeSinceStart;
        down = now = Whole(screen);
        worldDown = worldNow = world;
    }

    public void Moved(Vector2 screen, Vector2 world)
    {
        phase = PointerPhase.Drag;
        now = Whole(screen);
        worldNow = world;
    }

    public void WentUp(Vector2 screen, Vector2 world)
    {
        phase = PointerPhase.Release;
        heldSeconds = clock.RealTimeSinceStart - pressBegan;
        up = Whole(screen);
        worldUp = world;
    }

    /// <summary>The release landed on the button or the cell it was pressed on: it presses that, it is no release over open space.</summary>
    public void ReleasedOn(GameButton released, int releasedCell)
    {
        if (released == GameButton.None && releasedCell < 0) return;
        button = released;
        if (releasedCell <= GameData.CellButtonMax) cell = releasedCell;
        phase = PointerPhase.None;
    }

    /// <summary>What the frame's press left untaken goes: the next frame starts with nothing pressed.</summary>
    public void ClearInput()
    {
        phase = PointerPhase.None;
        button = GameButton.None;
        cell = -1;
    }

    static Vector2 Whole(Vector2 screen) => new((int)screen.X, (int)screen.Y);
}
