using System.Numerics;
using Tessera.Content.Scene;
using Tessera.Data;
using Tessera.Flow;
using Tessera.Input;
using Tessera.Platform;
using Tessera.Platform.Physics;
using Tessera.Play;

namespace Tessera.Checker;

/// <summary>
/// Plays the stage that is built in the running world with the game's own
/// frame of movement (touches, automatic jumps, fall, jump, walk, lifts and the
/// physics step with its probes) and searches every state a player reaches
/// from the given entry points. The player decides every few frames between
/// what a finger can do: walk left, walk right, let go (stop, or nothing), tap
/// (jump), and, standing in a lift's shaft, wait for the next lift.
///
/// States are told apart by the character's place (to half a unit standing, a
/// unit in the air), its jump (type and phase to 45 degrees), its walk and the
/// lift it rides, so the search ends; every state it keeps was reached by
/// really playing from the entry, so what it reports reachable is reachable.
/// </summary>
sealed class ReachSearch
{
    /// <summary>Frames between two decisions of the player: a tenth of a second, a fifth in the air.</summary>
    public const int DecisionFrames = 6;
    public const int DecisionFramesInAir = 12;

    public const float FrameSeconds = 1f / 60;

    /// <summary>Feet below the bottom row: nothing solid is left below, so the fall out of the stage is certain.</summary>
    const float BelowTheStage = -(GameData.Rows - 1) - 0.5f;

    enum Act { Left, Right, LetGo, Tap, AwaitLift }

    static readonly Act[] ACTS = [Act.Left, Act.Right, Act.LetGo, Act.Tap, Act.AwaitLift];

    /// <summary>States played between two looks at whether an entry's search has found all there is.</summary>
    const int DoneCheckStates = 256;

    readonly StagePlay play;
    readonly World world;
    readonly Pointer touch;
    readonly RevealedCells revealed;
    readonly int goldCount, warpCount;
    readonly Collider mapProbe;
    readonly LiftRide liftRides;

    /// <summary>Every state kept, with the entry whose search first came to it.</summary>
    readonly Dictionary<long, int> seen = new();
    readonly List<HashSet<int>> warpsByEntry = new();
    readonly List<HashSet<int>> joinedEntries = new();
    readonly Queue<Sim> queue = new();

    public HashSet<int> GoldCells { get; } = new();
    public HashSet<int> WarpCells { get; } = new();

    /// <summary>Cells a path leaves the picture from: the last cell of the picture the character was in.</summary>
    public SortedSet<int> LeavingCells { get; } = new();

    public int States => seen.Count;
    public long FramesPlayed { get; private set; }

    public ReachSearch(World world, StagePlay play, RevealedCells revealed, int goldCount, int warpCount)
    {
        this.world = world;
        touch = world.Session.Pointer;
        this.play = play;
        this.revealed = revealed;
        this.goldCount = goldCount;
        this.warpCount = warpCount;
        mapProbe = play.RevealProbeObject!.RequireComponent<BoxCollider>();
        liftRides = new LiftRide(play);
    }

    /// <summary>What a frame of play leaves to remember: the character and the lift it may be riding.</summary>
    readonly record struct Sim(Vector3 Position, bool JumpOn, JumpKind JumpType, double JumpTimer, bool WalkOn, WalkSide WalkType, int LiftSource, float LiftY, bool Grounded);

    /// <summary>
    /// Plays from the character standing at a stage build's place for cell
    /// <paramref name="cell"/> (0.6 above the cell's position). Entries share
    /// what was searched before: a state another entry came to first is not
    /// played again, and this entry is taken to reach what that one reaches.
    /// </summary>
    public void SearchFrom(int cell)
    {
        var entry = warpsByEntry.Count;
        warpsByEntry.Add(new HashSet<int>());
        joinedEntries.Add(new HashSet<int>());
        var start = new Sim(StagePlay.PlaceAbove(StagePlay.CellPosition(cell)), false, JumpKind.Tap, 0, false, WalkSide.Left, -1, 0, false);
        Keep(start, entry);
        for (var played = 1; queue.Count > 0; played++)
        {
            if (played % DoneCheckStates == 0 && FoundAll(entry))
            {
                queue.Clear();
                break;
            }
            var s = queue.Dequeue();
            foreach (var act in ACTS)
            {
                if (!Restore(s, act)) continue;
                if (!Play(act, s.Grounded, entry)) continue;
                Keep(Capture(), entry);
            }
        }
    }

    /// <summary>
    /// Every counted cell revealed, every gold found, and every warp touched
    /// from this entry: searching on cannot change the report.
    /// </summary>
    bool FoundAll(int entry) =>
        revealed.All && GoldCells.Count == goldCount && WarpsFrom(entry).Count == warpCount;

    void Keep(Sim s, int entry)
    {
        var key = Key(s);
        if (seen.TryAdd(key, entry)) queue.Enqueue(s);
        else if (seen[key] is var first && first != entry) joinedEntries[entry].Add(first);
    }

    /// <summary>The warp cells touched from entry <paramref name="entry"/> (in the order searched), with those of the entries it joined.</summary>
    public HashSet<int> WarpsFrom(int entry)
    {
        var warps = new HashSet<int>();
        var visited = new HashSet<int>();
        var todo = new Stack<int>([entry]);
        while (todo.Count > 0)
        {
            var e = todo.Pop();
            if (!visited.Add(e)) continue;
            warps.UnionWith(warpsByEntry[e]);
            foreach (var j in joinedEntries[e]) todo.Push(j);
        }
        return warps;
    }

    /// <summary>Puts the world in state <paramref name="s"/>; false when <paramref name="act"/> means nothing there.</summary>
    bool Restore(Sim s, Act act)
    {
        var standing = !s.JumpOn;
        switch (act)
        {
            // Standing still on the ground, letting go changes nothing.
            case Act.LetGo when s.Grounded && !s.WalkOn && s.LiftSource < 0:
            case Act.Tap when !standing:
            case Act.AwaitLift when s.LiftSource >= 0 || !standing || liftRides.ShaftUnder(s.Position) < 0:
                return false;
        }
        var p = play.Character!;
        p.Position = s.Position;
        play.Jump.Restore(s.JumpOn, s.JumpType, s.JumpTimer);
        play.Walk.Restore(s.WalkOn, s.WalkType);
        liftRides.Clear();
        if (act == Act.AwaitLift) liftRides.Bear(liftRides.ShaftUnder(s.Position));
        else if (s.LiftSource >= 0) liftRides.Place(s.LiftSource, s.LiftY);
        play.ClearProbeReports();
        play.PlaceProbes();
        return true;
    }

    Sim Capture()
    {
        var at = play.Character!.Position;
        var lift = liftRides.Ridden(at);
        return new Sim(at, play.Jump.IsOn, play.Jump.Kind, play.Jump.Phase,
            play.Walk.IsOn, play.Walk.Side, lift?.Source ?? -1, lift?.Y ?? 0, !play.Jump.IsOn && play.CharacterMotion!.IsGrounded);
    }

    /// <summary>Plays the frames of one decision; false when the character left the stage (a fall or a warp) or the decision turned out to be another one.</summary>
    bool Play(Act act, bool grounded, int entry)
    {
        var frames = act == Act.AwaitLift ? liftRides.FramesToReach(play.Character!.Position)
            : grounded ? DecisionFrames : DecisionFramesInAir;
        var wasWalking = play.Walk.IsOn;
        for (var f = 0; f < frames; f++)
        {
            touch.Idle();
            switch (act)
            {
                case Act.Left: Drag(-1); break;
                case Act.Right: Drag(1); break;
                case Act.LetGo when f == 0 && wasWalking:
                case Act.Tap when f == 0 || (f == 1 && wasWalking):
                    touch.WentUp(Centre(), Vector2.Zero);
                    break;
            }
            if (!Frame(entry)) return false;
            // A tap that started no jump (the character was falling) only let go: that decision is searched on its own.
            if (act == Act.Tap && f == (wasWalking ? 1 : 0) && !play.Jump.IsOn) return false;
            // Falling in a shaft, the wait ends on landing: standing, the character waits on its own decision.
            if (act == Act.AwaitLift && !grounded && f >= DecisionFramesInAir && !play.Jump.IsOn && play.CharacterMotion!.IsGrounded) break;
        }
        touch.Idle();
        return true;
    }

    /// <summary>A finger held down in the middle of the screen and dragged a quarter of its width to one side.</summary>
    void Drag(int direction)
    {
        touch.WentDown(Centre(), Vector2.Zero);
        touch.Moved(Centre() + new Vector2(direction * (world.Backend.ScreenWidth / 4), 0), Vector2.Zero);
    }

    Vector2 Centre() => new(world.Backend.ScreenWidth / 2, world.Backend.ScreenHeight / 2);

    /// <summary>
    /// One frame as the game plays it: the physics step (the probes report what
    /// they overlap and reveal cells), then the play step's motion, lifts and
    /// probe placement. False when the character fell out or touched a warp.
    /// </summary>
    bool Frame(int entry)
    {
        FramesPlayed++;
        var leavingFrom = BodyCell(play.Character!.Position);
        world.Physics.Step();
        play.FrameTime = FrameSeconds;
        play.MoveCharacter(playerInControl: true);
        var y = play.Character!.Position.Y;
        if (y < StagePlay.FallLimitY || y - 1 < BelowTheStage) return false;
        if (OutsideThePicture(play.Character.Position))
        {
            LeavingCells.Add(leavingFrom);
            return false;
        }
        liftRides.Step();
        if (play.Probes.WarpTouched != -1)
        {
            WarpCells.Add(play.Probes.WarpTouched);
            warpsByEntry[entry].Add(play.Probes.WarpTouched);
            return false;
        }
        if (play.TouchesGold())
            GoldCells.Add(StageCells.GoldCell(play, play.Probes.GoldTouched));
        play.PlaceProbes();
        revealed.Mark(mapProbe);
        play.ClearProbeReports();
        return true;
    }

    /// <summary>
    /// The character's middle beyond the picture's left or right edge, or the
    /// character standing on something above its top row: it walks or climbs
    /// where nothing is drawn, and the camera follows it into the dark. (A jump
    /// may carry it over the top row for a moment; it falls back in.)
    /// </summary>
    bool OutsideThePicture(Vector3 position) =>
        position.X < -0.5f || position.X > GameData.Columns - 0.5f ||
        (position.Y - PlayerTemplate.CharacterHeight / 2 > 0 && !play.Jump.IsOn && play.CharacterMotion!.IsGrounded);

    /// <summary>The cell of the lower half of the body: standing, the cell above the floor.</summary>
    static int BodyCell(Vector3 position)
    {
        var c = Math.Clamp((int)MathF.Round(position.X), 0, GameData.Columns - 1);
        var r = Math.Clamp((int)MathF.Round(0.5f - position.Y), 0, GameData.Rows - 1);
        return r * GameData.Columns + c;
    }

    /// <summary>
    /// Standing, half units of place; in the air, whole units (a jump or fall is
    /// settled by its phase and walk more than by a fraction of its place);
    /// 45 degrees of jump phase, the walk, and the ridden lift's height to half a unit.
    /// </summary>
    static long Key(Sim s)
    {
        var scale = s.Grounded ? 2 : 1;
        var x = (long)MathF.Round(s.Position.X * scale) + 512;
        var y = (long)MathF.Round(s.Position.Y * scale) + 1024;
        var jump = !s.JumpOn ? 0 : 1 + (long)s.JumpType * 40 + (long)(s.JumpTimer / 45);
        long walk = (!s.WalkOn ? 0 : 1 + (int)s.WalkType) + (s.Grounded ? 3 : 0);
        var lift = s.LiftSource < 0 ? 0 : 1 + s.LiftSource * 1024 + (long)MathF.Round(s.LiftY * 2) + 512;
        return x | y << 11 | jump << 22 | walk << 30 | lift << 32;
    }
}
