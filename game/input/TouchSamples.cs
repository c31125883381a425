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

    public void ClearInput()
    {
        Status[0] = Status[1] = NoInput;
        PressStatus[0] = PressStatus[1] = NoInput;
    }
}
