using Tessera.Platform;
using Tessera.Platform.Audio;
using Tessera.Platform.Scene;
using Tessera.Content.Scene;

namespace Tessera.Audio;

/// <summary>
/// Background music on one channel and sound effects on four: three used in
/// rotation so that short effects can overlap, and a fixed one. The world's
/// session holds it, so any screen plays a sound through its session; the
/// channels and clips come from <see cref="SoundSetup"/> when the scene begins,
/// the player's levels may come earlier.
/// </summary>
public sealed class SoundChannels
{
    public SceneObject? MusicChannel { get; private set; }
    public SceneObject? EffectChannel0 { get; private set; }
    public SceneObject? EffectChannel1 { get; private set; }
    public SceneObject? EffectChannel2 { get; private set; }
    public SceneObject? FixedEffectChannel { get; private set; }
    public SoundClip?[] MusicSlots { get; private set; } = new SoundClip?[8];
    public SoundClip?[] EffectSlots { get; private set; } = new SoundClip?[32];
    public int PlayingMusic { get; private set; } = -1;
    public int NextEffectChannel { get; private set; }

    /// <summary>
    /// The player's music and effects levels (0 to 1, from the settings), under
    /// the volume the game sets (the sound switch): a channel plays at the
    /// product of the two, so the switch mutes both and a level of 0 mutes one.
    /// </summary>
    public float MusicLevel { get; private set; } = 1;
    public float EffectsLevel { get; private set; } = 1;
    float musicVolume = 1, effectsVolume = 1;

    /// <summary>Takes the scene's channel objects and the clips set up with it: music slot 0, effect slots 0 to 3.</summary>
    public void Collect(World world, SoundClip?[] bgmClip, SoundClip?[] seClip)
    {
        MusicChannel = world.Require(StartSceneNames.MusicChannelPath);
        EffectChannel0 = world.Require(StartSceneNames.EffectChannel0Path);
        EffectChannel1 = world.Require(StartSceneNames.EffectChannel1Path);
        EffectChannel2 = world.Require(StartSceneNames.EffectChannel2Path);
        FixedEffectChannel = world.Require(StartSceneNames.FixedEffectChannelPath);
        MusicSlots[0] = bgmClip[0];
        for (var i = 0; i < 4; i++) EffectSlots[i] = seClip[i];
    }

    public void PlayMusic(int num, bool loopFlag)
    {
        var channel = ChannelOf(MusicChannel);
        channel.Clip = MusicSlots[num];
        channel.Loop = loopFlag;
        channel.Play();
        PlayingMusic = num;
    }

    public void StopMusic()
    {
        ChannelOf(MusicChannel).Stop();
        PlayingMusic = -1;
    }

    public int CurrentMusic() => PlayingMusic;

    /// <summary>Plays an effect on the next of the three rotating channels, so that short effects overlap.</summary>
    public void PlayEffect(SoundEffect effect)
    {
        var target = NextEffectChannel switch { 0 => EffectChannel0, 1 => EffectChannel1, _ => EffectChannel2 };
        NextEffectChannel++;
        if (NextEffectChannel > 2) NextEffectChannel = 0;

        var channel = ChannelOf(target);
        channel.Clip = EffectSlots[(int)effect];
        channel.Loop = false;
        channel.Play();
    }

    public void SetMusicVolume(float data)
    {
        musicVolume = data;
        ChannelOf(MusicChannel).Volume = data * MusicLevel;
    }

    public void SetEffectsVolume(float data)
    {
        effectsVolume = data;
        foreach (var o in EffectChannels()) ChannelOf(o).Volume = data * EffectsLevel;
    }

    /// <summary>Sets the player's two levels and applies them at once over the volumes last set.</summary>
    public void SetLevels(float music, float effects)
    {
        MusicLevel = music;
        EffectsLevel = effects;
        if (MusicChannel == null) return;
        SetMusicVolume(musicVolume);
        SetEffectsVolume(effectsVolume);
    }

    SceneObject?[] EffectChannels() => [EffectChannel0, EffectChannel1, EffectChannel2, FixedEffectChannel];

    static AudioChannel ChannelOf(SceneObject? o) =>
        (o ?? throw new InvalidOperationException("sound channels are used before the scene's sound set-up collected them")).RequireComponent<AudioChannel>();
}
