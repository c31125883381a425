/*
 * Boots a headless game world, drives its session's sound object and compares the text lines the
 * audio back end recorded. RequestsAfter cuts out the lines one action added, so sounds asked for
 * during boot do not count. Each test disposes its own world.
 */
using Tessera.Audio;
using Tessera.Tests.Support;

namespace Tessera.Tests.Audio;

/// <summary>The five sound channels as the headless back end records what each was asked to do.</summary>
public class SoundChannelsTests
{
    static List<string> RequestsAfter(GameWorld world, Action act)
    {
        // The count is taken before the action, so skipping that many entries leaves just the new
        // ones.
        var before = world.Audio.Requests.Count;
        act();
        return world.Audio.Requests.Skip(before).ToList();
    }

    [Fact]
    public void EffectsRotateOverThreeChannelsEachWithItsOwnClip()
    {
        using var world = GameWorld.Boot();
        world.Frames(1);
        // Five effects over three channels land on 0, 1, 2, 0, 1. Button comes twice, on channels
        // 0 and 1, and plays se0 both times: the clip follows the effect, not the channel.
        SoundEffect[] effects = [SoundEffect.Button, SoundEffect.WarpEntry, SoundEffect.Jump, SoundEffect.GoldFound, SoundEffect.Button];

        var requests = RequestsAfter(world, () =>
        {
            foreach (var effect in effects) world.Session.Sound.PlayEffect(effect);
        });

        Assert.Equal(
            [
                "System/AudioSE0: play se0 loop=False volume=1", "System/AudioSE1: play se1 loop=False volume=1",
                "System/AudioSE2: play se2 loop=False volume=1", "System/AudioSE0: play se3 loop=False volume=1",
                "System/AudioSE1: play se0 loop=False volume=1",
            ],
            requests);
    }

    [Fact]
    public void SettingTheEffectVolumeMutesAllFourEffectChannelsAndLeavesTheMusic()
    {
        using var world = GameWorld.Boot();
        world.Frames(1);

        var requests = RequestsAfter(world, () => world.Session.Sound.SetEffectsVolume(0));

        Assert.Equal(["System/AudioSE0: volume 0", "System/AudioSE1: volume 0", "System/AudioSE2: volume 0", "System/AudioSE3: volume 0"], requests);
        Assert.Equal(1f, world.Audio.Voice("System/AudioBGM")!.Volume);
        // A later effect still plays at volume 0, so the setting outlasts the call.
        world.Session.Sound.PlayEffect(SoundEffect.Button);
        Assert.Equal("System/AudioSE0: play se0 loop=False volume=0", world.Audio.Requests[^1]);
    }

    [Fact]
    public void TheMusicNumberIsMinusOneBeforeAnyMusicAndAfterItStops()
    {
        using var world = GameWorld.Boot();

        Assert.Equal(-1, world.Session.Sound.CurrentMusic());

        var requests = RequestsAfter(world, () => world.Session.Sound.PlayMusic(0, true));
        // Music 0 is a real number, hence -1 for none.
        Assert.Equal(0, world.Session.Sound.CurrentMusic());
        Assert.Equal(["System/AudioBGM: play bgm0 loop=True volume=1"], requests);

        world.Session.Sound.StopMusic();
        Assert.Equal(-1, world.Session.Sound.CurrentMusic());
        Assert.Equal("System/AudioBGM: stop", world.Audio.Requests[^1]);
    }
}
