/*
 * Boots a headless game world for each test, drives its session's sound object and compares the
 * text lines the audio back end logs. The log grows over the world's whole life, so RequestsAfter
 * cuts out the part that one action caused. Exact list comparisons then also catch requests to a
 * channel that should have stayed quiet.
 */
using Tessera.Tests.Support;

namespace Tessera.Tests.Audio;

/// <summary>The five sound channels as the headless back end records what each was asked to do.</summary>
public class SoundChannelsTests
{
    /// <summary>
    /// Notes the log's length before the action and copies what follows it, so requests made while
    /// booting do not count.
    /// </summary>
    static List<string> RequestsAfter(GameWorld world, Action act)
    {
        var before = world.Audio.Requests.Count;
        act();
        return world.Audio.Requests.Skip(before).ToList();
    }

    /// <summary>
    /// In the second row call 1 passes false and goes to SE3; call 2 then takes SE1, the channel
    /// after SE0, because the fixed one did not advance the rotation.
    /// </summary>
    [Theory]
    [InlineData("1 1 1 1", "SE0 SE1 SE2 SE0")]
    [InlineData("1 0 1 1 1", "SE0 SE3 SE1 SE2 SE0")]
    public void EffectsRotateOverThreeChannelsAndTheFixedOneIsLeftOutOfTheRotation(string countUse, string channels)
    {
        using var world = GameWorld.Boot();
        world.Frames(1);
        var calls = countUse.Split(' ').Select(c => c == "1").ToArray();

        // Effect i % 4 on call i: each request also shows which clip was started.
        var requests = RequestsAfter(world, () =>
        {
            for (var i = 0; i < calls.Length; i++) world.Session.Sound.PlayEffect(i % 4, calls[i]);
        });

        // The clip follows the call number and not the channel: in the second row call 2 plays se2
        // on SE1.
        Assert.Equal(
            channels.Split(' ').Select((c, i) => $"System/Audio{c}: play se{i % 4} loop=False volume=1"),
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
        // The volume must outlast the setting call: an effect started later still plays at 0.
        world.Session.Sound.PlayEffect(0, true);
        Assert.Equal("System/AudioSE0: play se0 loop=False volume=0", world.Audio.Requests[^1]);
    }

    [Fact]
    public void TheMusicNumberIsMinusOneBeforeAnyMusicAndAfterItStops()
    {
        using var world = GameWorld.Boot();

        // 0 is a real music number, bgm0, so silence needs a value outside the range.
        Assert.Equal(-1, world.Session.Sound.CurrentMusic());

        var requests = RequestsAfter(world, () => world.Session.Sound.PlayMusic(0, true));
        Assert.Equal(0, world.Session.Sound.CurrentMusic());
        Assert.Equal(["System/AudioBGM: play bgm0 loop=True volume=1"], requests);

        world.Session.Sound.StopMusic();
        Assert.Equal(-1, world.Session.Sound.CurrentMusic());
        Assert.Equal("System/AudioBGM: stop", world.Audio.Requests[^1]);
    }
}
