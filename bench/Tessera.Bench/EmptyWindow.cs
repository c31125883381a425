using System.Globalization;
using Tessera.Platform.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessera.Bench;

/// <summary>
/// The floor the game's window is held against: a program of its own that
/// opens a Raylib window as the game does (resizable, vsync off, the same
/// title and first size, then resized), paces it with the game's own pacer at
/// 60 frames a second and draws nothing but the clear. It prints one line a
/// round: CPU of the whole process and of the main thread per frame, the 99th
/// percentile of the frame-to-frame jitter and the peak resident memory.
/// </summary>
public static class EmptyWindow
{
    public const string CommandName = "empty-window";
    const int FrameRate = 60;
    const int SettleFrames = 60;

    /// <summary>The command line of this program that measures the empty window.</summary>
    public static (string Program, string[] Args) Command(int width, int height, int rounds, int frames)
    {
        string[] args = [CommandName, $"{width}", $"{height}", $"{rounds}", $"{frames}"];
        var program = Environment.ProcessPath!;
        // Under "dotnet Tessera.Bench.dll" the program is the runtime's host.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet") return (program, [typeof(EmptyWindow).Assembly.Location, .. args]);
        return (program, args);
    }

    public static int Run(string[] args)
    {
        var n = args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        var (width, height, rounds, frames) = (n[0], n[1], n[2], n[3]);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(540, 960, "Tessera");
        if (!IsWindowReady()) return 1;
        SetExitKey(KeyboardKey.Null);
        if (width != 540 || height != 960) SetWindowSize(width, height);
        var pacer = new FramePacer();
        for (var i = 0; i < SettleFrames; i++) Frame(pacer);
        for (var r = 0; r < rounds; r++)
        {
            var jitter = new Samples();
            double process = CpuClock.ProcessMilliseconds, main = CpuClock.ThreadMilliseconds;
            for (var i = 0; i < frames; i++) jitter.Add(Math.Abs(Frame(pacer) * 1e3 - 1e3 / FrameRate));
            process = CpuClock.ProcessMilliseconds - process;
            main = CpuClock.ThreadMilliseconds - main;
            Console.WriteLine(FormattableString.Invariant($"{process / frames:F3} {main / frames:F3} {jitter.Percentile(0.99):F3} {PeakMemory.OwnMebibytes:F1} {GetScreenWidth()}x{GetScreenHeight()}"));
        }
        CloseWindow();
        return 0;
    }

    static double Frame(FramePacer pacer)
    {
        var seconds = pacer.NextFrame(FrameRate);
        BeginDrawing();
        ClearBackground(Color.Black);
        EndDrawing();
        return seconds;
    }
}
