using static Tessera.Input.InputCode;

namespace Tessera.Input;

/// <summary>
/// What the screens poll of touch 0, written by <see cref="InputCode"/> each
/// frame: the input state, a button or cell code, and where the touch went
/// down, is now and came up, in screen pixels and in world units. Each array
/// has two slots; only slot 0 is written by sampling, consumers test both.
/// </summary>
public sealed class TouchSamples
{
    public int mode = MODE_SINGLE;
    public int[] input_status = new int[2];
    public int[] input_down_status = new int[2];
    public float[] input_time = new float[2];
    public int[] input_down_x = new int[2], input_down_y = new int[2];
    public int[] input_now_x = new int[2], input_now_y = new int[2];
    public int[] input_up_x = new int[2], input_up_y = new int[2];
    public float[] input_world_down_x = new float[2], input_world_down_y = new float[2];
    public float[] input_world_now_x = new float[2], input_world_now_y = new float[2];
    public float[] input_world_up_x = new float[2], input_world_up_y = new float[2];

    public void clearInput()
    {
        input_status[0] = input_status[1] = INPUT_NULL;
        input_down_status[0] = input_down_status[1] = INPUT_NULL;
    }
}
