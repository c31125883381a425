/*
 * Starts, stops and queries clips by name on the animation player passed in, setting a clip's
 * speed and rewinding it before it plays and when it is stopped.
 */
using Tessera.Platform.Anim;

namespace Tessera.Flow;

/// <summary>Helpers on an animation player, usually that of a screen's child "anim".</summary>
public sealed partial class MainProcessCode
{
    public void setAnimation(AnimationPlayer player, string name) => setAnimationWithSpeed(player, name, 1);

    public void setAnimationWithSpeed(AnimationPlayer player, string name, float speed)
    {
        var state = player[name];
        state.Speed = speed;
        state.Time = 0;
        player.Play(name);
    }

    /// <summary>
    /// Only the named clip is rewound and put back to normal speed, but StopAll halts every clip on
    /// the player.
    /// </summary>
    public void stopAnimation(AnimationPlayer player, string name)
    {
        var state = player[name];
        state.Speed = 1;
        state.Time = 0;
        player.StopAll();
    }

    public bool checkIsPlayAnimation(AnimationPlayer player, string name) => player.IsPlaying(name);

    public void enabledAnimation(AnimationPlayer player, string name, bool flag) => player[name].Enabled = flag;
}
