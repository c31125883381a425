using Tessera.Platform.Anim;

namespace Tessera.Flow;

/// <summary>Helpers on an animation player, usually that of a screen's child "anim".</summary>
public sealed partial class MainController
{
    public static void PlayClip(AnimationPlayer player, string name) => PlayClipAtSpeed(player, name, 1);

    public static void PlayClipAtSpeed(AnimationPlayer player, string name, float speed)
    {
        var state = player[name];
        state.Speed = speed;
        state.Time = 0;
        player.Play(name);
    }

    public static bool IsPlaying(AnimationPlayer player, string name) => player.IsPlaying(name);
}
