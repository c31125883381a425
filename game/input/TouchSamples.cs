using Tessera.Platform;
using static Tessera.Input.TouchInput;

namespace Tessera.Input;

/// <summary>
/// What the screens poll of touch 0, written by <see cref="TouchInput"/> each
/// frame: the input state, a button or cell code, and where the touch went
/// down, is now and came up, in screen pixels and in world units. Each array
/// has two slots; only slot 0 is written by sampling, consumers test both.
/// </summary>
public sealed class TouchSamples
{
    public int Mode = SingleTouch;
    public int[] Status = new int[2];
    public int[] PressStatus = new int[2];
    public float[] PressTime = new float[2];
    public int[] DownX = new int[2], DownY = new int[2];
    public int[] NowX = new int[2], NowY = new int[2];
    public int[] UpX = new int[2], UpY = new int[2];
    public float[] WorldDownX = new float[2], WorldDownY = new float[2];
    public float[] WorldNowX = new float[2], WorldNowY = new float[2];
    public float[] WorldUpX = new float[2], WorldUpY = new float[2];

    /// <summary>
    /// How long an overlay that has just appeared (an ad, a popup that opens
    /// by itself) takes no press: a click or key meant for what was there a
    /// moment before must not land on it.
    /// </summary>
    public const float OverlayGuardSeconds = 0.6f;

    /// <summary>Presses that began before this real time reach no button and no ad.</summary>
    public float PressesTakenFrom = float.MinValue;

    /// <summary>An overlay appears now: presses already down and those of its first moments are not taken.</summary>
    public void GuardNewOverlay() => PressesTakenFrom = Time.RealTimeSinceStart + OverlayGuardSeconds;

    /// <summary>Whether a press that began at <paramref name="began"/> (real time) may press what is under it.</summary>
    public bool TakesPress(float began) => began >= PressesTakenFrom;

    public void ClearInput()
    {
        Status[0] = Status[1] = NoInput;
        PressStatus[0] = PressStatus[1] = NoInput;
    }
}
