using System.Globalization;
using Tessera.Platform.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessera.Bench;

/// <summary>
/// The floor the game's window is held against: a program of its own that
/// opens a Raylib window as the game does (resizable, vsync off, the same
/// title and first size, then resized, the same rasteriser threads), paces it
/// with the game's own pacer at 60 frames a second and puts a picture on the
/// screen as cheaply as Raylib can: the clear alone (the empty window),
/// nothing at all once the first frame is shown (no draw, no swap: what a
/// screen that stands still can cost), or a screenshot of the game drawn as
/// one texture without blending (what a screen of those pixels drawn anew
/// every frame can cost). It prints one line a round: CPU of the whole
/// process and of the main thread per frame, the 99th percentile of the
/// frame-to-frame jitter, the peak resident memory and the window's size.
/// </summary>
public static class FloorWindow
{
    public const string CommandName = "floor-window";
    const int FrameRate = 60;
    const int SettleFrames = 60;

    public enum Mode
    {
        /// <summary>Cleared and presented every frame.</summary>
        Clear,
        /// <summary>Drawn once, then neither drawn nor presented.</summary>
        Idle,
        /// <summary>The picture drawn and presented every frame.</summary>
        Picture,
    }

    /// <summary>The command line of this program for one mode, size and picture (a PNG, for <see cref="Mode.Picture"/>).</summary>
    public static (string Program, string[] Args) Command(Mode mode, int width, int height, int rounds, int frames, string? picture = null)
    {
        string[] args = [CommandName, mode.ToString(), $"{width}", $"{height}", $"{rounds}", $"{frames}", .. picture is null ? Array.Empty<string>() : [picture]];
        var program = Environment.ProcessPath!;
        // Under "dotnet Tessera.Bench.dll" the program is the runtime's host.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet") return (program, [typeof(FloorWindow).Assembly.Location, .. args]);
        return (program, args);
    }

    public static int Run(string[] args)
    {
        var mode = Enum.Parse<Mode>(args[0]);
        var n = args[1..5].Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        var (width, height, rounds, frames) = (n[0], n[1], n[2], n[3]);
        RasteriserThreads.Choose();
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(540, 960, "Tessera");
        if (!IsWindowReady()) return 1;
        SetExitKey(KeyboardKey.Null);
        if (width != 540 || height != 960) SetWindowSize(width, height);
        var picture = mode == Mode.Picture ? LoadTexture(args[5]) : default;
        var pacer = new FramePacer();
        var frame = 0;
        for (var i = 0; i < SettleFrames; i++) Frame(pacer, mode, picture, frame++);
        for (var r = 0; r < rounds; r++)
        {
            var jitter = new Samples();
            double process = CpuClock.ProcessMilliseconds, main = CpuClock.ThreadMilliseconds;
            for (var i = 0; i < frames; i++) jitter.Add(Math.Abs(Frame(pacer, mode, picture, frame++) * 1e3 - 1e3 / FrameRate));
            process = CpuClock.ProcessMilliseconds - process;
            main = CpuClock.ThreadMilliseconds - main;
            Console.WriteLine(FormattableString.Invariant($"{process / frames:F3} {main / frames:F3} {jitter.Percentile(0.99):F3} {PeakMemory.OwnMebibytes:F1} {GetScreenWidth()}x{GetScreenHeight()}"));
        }
        if (picture.Id != 0) UnloadTexture(picture);
        CloseWindow();
        return 0;
    }

    static double Frame(FramePacer pacer, Mode mode, Texture2D picture, int frame)
    {
        var seconds = pacer.NextFrame(FrameRate);
        // Idle presents only what the settling frames drew; after a resize the window needs one frame at its new size.
        if (mode == Mode.Idle && frame >= SettleFrames / 2)
        {
            PollInputEvents();
            return seconds;
        }
        BeginDrawing();
        if (mode == Mode.Picture)
        {
            Rlgl.DisableColorBlend();
            DrawTexture(picture, 0, 0, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else
        {
            ClearBackground(Color.Black);
        }
        EndDrawing();
        return seconds;
    }
}
