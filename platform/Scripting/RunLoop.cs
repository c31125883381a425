using System.Numerics;
using Tessera.Platform.Backend;
using Tessera.Platform.Hit;
using Tessera.Platform.Input;
using Tessera.Platform.Render;

namespace Tessera.Platform.Scripting;

/// <summary>How a run ended.</summary>
public enum RunEnd { ScriptDone, QuitCommand, GameQuit, WindowClosed, FrameLimit }

/// <summary>
/// Runs a booted world frame by frame, optionally under a script, until the
/// script ends, the game ends the application, the window closes or the frame
/// limit is reached. While the window is minimised the game is suspended and
/// no frames run. Closing the window first suspends the game, as a phone
/// suspends an application before ending it, so no progress is lost.
/// </summary>
public sealed class RunLoop(World world, IScriptableBackend backend, TextWriter output, Func<string> stateJson, long maxFrames)
{
    long frames;
    bool hiddenPause;

    public RunEnd Run(IReadOnlyList<ScriptCommand>? script)
    {
        var end = script == null ? RunFree() : RunScript(script);
        if (end != RunEnd.WindowClosed) world.Quit();
        return end;
    }

    RunEnd RunFree()
    {
        while (true)
            if (Frame() is { } end) return end;
    }

    RunEnd RunScript(IReadOnlyList<ScriptCommand> script) => Execute(script) ?? RunEnd.ScriptDone;

    /// <summary>Runs commands without ending the application; null when they all ran, else how the run ended.</summary>
    public RunEnd? Execute(IEnumerable<ScriptCommand> commands)
    {
        foreach (var c in commands)
            if (Execute(c) is { } end) return end;
        return null;
    }

    RunEnd? Execute(ScriptCommand c)
    {
        switch (c.Verb)
        {
            case ScriptVerb.Frames: return Frames((long)c.Number);
            case ScriptVerb.Wait: return Seconds(c.Number);
            case ScriptVerb.Hold: return Seconds(c.Number);
            case ScriptVerb.Press: return Touch(TouchPhase.Began, c.Point);
            case ScriptVerb.Move: return Touch(TouchPhase.Moved, c.Point);
            case ScriptVerb.Release: return Touch(TouchPhase.Ended, c.Point);
            case ScriptVerb.Tap:
                var at = ButtonCentre(c);
                return Touch(TouchPhase.Began, at) ?? Touch(TouchPhase.Ended, at);
            case ScriptVerb.Key:
                backend.SetScriptKey(c.Key, c.Down);
                return null;
            case ScriptVerb.PadConnect: backend.ScriptPad.Connect(c.Text); return null;
            case ScriptVerb.PadDisconnect: backend.ScriptPad.Disconnect(); return null;
            case ScriptVerb.PadButton: backend.ScriptPad.SetButton(c.Button!.Value, c.Down); return null;
            case ScriptVerb.PadStick: backend.ScriptPad.SetStick(c.Point); return null;
            case ScriptVerb.Suspend: world.SetPaused(true); return null;
            case ScriptVerb.Resume: world.SetPaused(false); return null;
            case ScriptVerb.Quit: return RunEnd.QuitCommand;
            case ScriptVerb.State: output.WriteLine(stateJson()); output.Flush(); return null;
            case ScriptVerb.Screenshot:
                if (!backend.TrySaveScreenshot(c.Text, out var reason)) throw new ScriptException($"line {c.Line}: screenshot {c.Text}: {reason}");
                return null;
            case ScriptVerb.Crash: throw new ScriptedCrashException($"line {c.Line}: the script asked for a crash");
            default: throw new ScriptException($"line {c.Line}: {c.Verb} is not handled");
        }
    }

    RunEnd? Touch(TouchPhase phase, Vector2 at)
    {
        backend.SetScriptTouch(new TouchPoint(0, phase, at));
        return Frame();
    }

    RunEnd? Frames(long n)
    {
        for (long i = 0; i < n; i++)
            if (Frame() is { } end) return end;
        return null;
    }

    RunEnd? Seconds(double seconds)
    {
        var until = world.Clock.RealTimeSinceStart + seconds - 1e-9;
        while (world.Clock.RealTimeSinceStart < until)
            if (Frame() is { } end) return end;
        return null;
    }

    RunEnd? Frame()
    {
        if (frames >= maxFrames) return RunEnd.FrameLimit;
        if (backend.Hidden != hiddenPause)
        {
            hiddenPause = backend.Hidden;
            world.SetPaused(hiddenPause);
        }
        if (hiddenPause)
        {
            backend.Idle();
        }
        else
        {
            world.Step();
            frames++;
        }
        if (backend.CloseRequested)
        {
            world.SetPaused(true);
            world.Quit();
            return RunEnd.WindowClosed;
        }
        return world.QuitRequested ? RunEnd.GameQuit : null;
    }

    /// <summary>
    /// The screen position of the centre of the button of that name that a
    /// press there would reach: the live one in front of everything at its
    /// centre. A button hidden behind something else (a popup, an ad) cannot
    /// be tapped, as a player could not.
    /// </summary>
    Vector2 ButtonCentre(ScriptCommand c)
    {
        var named = world.ComponentsOf<HitArea2D>().Where(a => a.GameObject.Name == c.Text).ToArray();
        if (named.Length == 0) throw new ScriptException($"line {c.Line}: there is no active button named \"{Excerpt.Of(c.Text)}\"");
        var camera = world.ComponentsOf<Camera>().FirstOrDefault(cam => cam.Orthographic)
            ?? throw new ScriptException($"line {c.Line}: the scene has no user-interface camera");
        static Vector2 Centre(HitArea2D a) => (a.Bounds.Min + a.Bounds.Max) / 2;
        var area = named.LastOrDefault(a => HitTest2D.Raycast(world, Centre(a), new Vector2(0, -1))?.Area == a);
        if (area == null)
        {
            var front = HitTest2D.OverlapPoint(world, Centre(named[^1]))?.GameObject.Name ?? "nothing";
            throw new ScriptException($"line {c.Line}: the button \"{Excerpt.Of(c.Text)}\" is hidden behind {Excerpt.Of(front)}; it cannot be tapped");
        }
        return camera.WorldToScreenPoint(new Vector3(Centre(area), 0), backend.ScreenWidth, backend.ScreenHeight);
    }
}
