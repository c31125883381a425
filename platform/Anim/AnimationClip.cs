using System.Numerics;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;

namespace Tessera.Platform.Anim;

public readonly record struct Key<T>(float Time, T Value);

/// <summary>
/// Keyframes on one property of one object, addressed by a path relative to
/// the object of the animation player ("" for that object itself).
/// </summary>
public abstract class AnimationTrack(string path)
{
    public string Path { get; } = path;

    public abstract void Apply(SceneObject target, float time);

    /// <summary>Index of the last key at or before <paramref name="time"/>, or -1 before the first.</summary>
    protected static int KeyBefore<T>(IReadOnlyList<Key<T>> keys, float time)
    {
        var i = -1;
        while (i + 1 < keys.Count && keys[i + 1].Time <= time) i++;
        return i;
    }

    /// <summary>Linear blend between the keys around <paramref name="time"/>, holding the ends.</summary>
    protected static T Blend<T>(IReadOnlyList<Key<T>> keys, float time, Func<T, T, float, T> lerp)
    {
        var i = KeyBefore(keys, time);
        if (i < 0) return keys[0].Value;
        if (i == keys.Count - 1) return keys[i].Value;
        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        return span <= 0 ? b.Value : lerp(a.Value, b.Value, (time - a.Time) / span);
    }
}

/// <summary>Switches an object on or off at key times.</summary>
public sealed class ActiveTrack(string path, params Key<bool>[] keys) : AnimationTrack(path)
{
    public override void Apply(SceneObject target, float time)
    {
        var i = KeyBefore(keys, time);
        if (i >= 0) target.SetActive(keys[i].Value);
    }
}

public sealed class PositionTrack(string path, params Key<Vector3>[] keys) : AnimationTrack(path)
{
    public override void Apply(SceneObject target, float time) => target.LocalPosition = Blend(keys, time, Vector3.Lerp);
}

public sealed class ScaleTrack(string path, params Key<Vector3>[] keys) : AnimationTrack(path)
{
    public override void Apply(SceneObject target, float time) => target.LocalScale = Blend(keys, time, Vector3.Lerp);
}

/// <summary>Colours every sprite and label of the target object (not its children).</summary>
public sealed class ColorTrack(string path, params Key<Color>[] keys) : AnimationTrack(path)
{
    public override void Apply(SceneObject target, float time)
    {
        var c = Blend(keys, time, Color.Lerp);
        foreach (var colored in target.Components.OfType<IColored>()) colored.Color = c;
    }
}

/// <summary>A named clip: tracks over <see cref="Length"/> seconds, looping or ending on its last pose.</summary>
public sealed class AnimationClip(string name, float length, bool loop, params AnimationTrack[] tracks)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public bool Loop { get; } = loop;
    public IReadOnlyList<AnimationTrack> Tracks { get; } = tracks;

    public void Sample(SceneObject root, float time)
    {
        for (var i = 0; i < Tracks.Count; i++)
        {
            var track = Tracks[i];
            var target = track.Path.Length == 0 ? root : root.Find(track.Path)
                ?? throw new SceneContentException($"clip \"{Name}\" on \"{root.PathFromRoot}\" animates missing \"{track.Path}\"");
            track.Apply(target, time);
        }
    }
}
