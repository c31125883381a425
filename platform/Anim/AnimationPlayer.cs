using Tessera.Platform.Scene;

namespace Tessera.Platform.Anim;

/// <summary>The play state of one clip on a player: speed, current time and enabled flag.</summary>
public sealed class AnimationState(AnimationClip clip)
{
    public AnimationClip Clip { get; } = clip;
    public float Speed { get; set; } = 1;
    public float Time { get; set; }
    public bool Enabled { get; set; } = true;
    internal bool Playing { get; set; }
}

/// <summary>
/// A player of named clips on a scene object. Playing a clip starts it from
/// its current time at its speed and stops the player's other clips; a clip
/// that does not loop stops on its last pose. Players advance after every
/// OnFrameLate hook of the frame.
/// </summary>
public sealed class AnimationPlayer : Component
{
    readonly Dictionary<string, AnimationState> states = new();

    public AnimationPlayer Add(AnimationClip clip)
    {
        states[clip.Name] = new AnimationState(clip);
        return this;
    }

    public IEnumerable<string> ClipNames => states.Keys;

    public AnimationState this[string name] =>
        states.TryGetValue(name, out var s) ? s : throw new SceneContentException($"animation player \"{GameObject.PathFromRoot}\" has no clip \"{name}\"");

    public void Play(string name)
    {
        var state = this[name];
        foreach (var s in states.Values) s.Playing = false;
        state.Playing = true;
    }

    public void StopAll()
    {
        foreach (var s in states.Values) s.Playing = false;
    }

    public bool IsPlaying(string name) => this[name].Playing;

    internal void Advance(float dt)
    {
        foreach (var s in states.Values)
        {
            if (!s.Playing || !s.Enabled) continue;
            s.Time += dt * s.Speed;
            var length = s.Clip.Length;
            if (s.Clip.Loop && length > 0)
            {
                s.Time %= length;
            }
            else if (s.Time >= length)
            {
                s.Time = length;
                s.Playing = false;
            }
            s.Clip.Sample(GameObject, s.Time);
        }
    }
}
