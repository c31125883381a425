using Tessera.Platform.Audio;
using Tessera.Platform.Scene;

namespace Tessera.Audio;

/// <summary>
/// Background music on one channel and sound effects on four: three used in
/// rotation so that short effects can overlap, and a fixed one. The world's
/// session holds it, so any screen plays a sound through its session; the
/// channels and clips come from <see cref="SoundCode"/> when the scene begins,
/// the player's levels may come earlier.
/// </summary>
public sealed class SoundChannels
{
    public SceneObject? objectSoundBGM;
    public SceneObject? objectSoundSE0, objectSoundSE1, objectSoundSE2, objectSoundSE3;
    public SoundClip?[] audioClipBgm = new SoundClip?[8];
    public SoundClip?[] audioClipSe = new SoundClip?[32];
    public int bgm_index = -1;
    public int se_count;

    /// <summary>
    /// The player's music and effects levels (0 to 1, from the settings), under
    /// the volume the game sets (the sound switch): a channel plays at the
    /// product of the two, so the switch mutes both and a level of 0 mutes one.
    /// </summary>
    public float music_level = 1, effects_level = 1;
    float bgm_volume = 1, se_volume = 1;

    /// <summary>Takes the scene's channel objects and the clips set up with it: music slot 0, effect slots 0 to 3.</summary>
    public void Collect(SoundClip?[] bgmClip, SoundClip?[] seClip)
    {
        objectSoundBGM = Scene.Require("System/AudioBGM");
        objectSoundSE0 = Scene.Require("System/AudioSE0");
        objectSoundSE1 = Scene.Require("System/AudioSE1");
        objectSoundSE2 = Scene.Require("System/AudioSE2");
        objectSoundSE3 = Scene.Require("System/AudioSE3");
        audioClipBgm[0] = bgmClip[0];
        for (var i = 0; i < 4; i++) audioClipSe[i] = seClip[i];
    }

    public void playBGM(int num, bool loop_flag)
    {
        var channel = Channel(objectSoundBGM);
        channel.Clip = audioClipBgm[num];
        channel.Loop = loop_flag;
        channel.Play();
        bgm_index = num;
    }

    public void stopBGM()
    {
        Channel(objectSoundBGM).Stop();
        bgm_index = -1;
    }

    public int checkBGM() => bgm_index;

    public void playSE(int num, bool count_use)
    {
        SceneObject? target;
        if (count_use)
        {
            target = se_count switch { 0 => objectSoundSE0, 1 => objectSoundSE1, _ => objectSoundSE2 };
            se_count++;
            if (se_count > 2) se_count = 0;
        }
        else target = objectSoundSE3;
        var channel = Channel(target);
        channel.Clip = audioClipSe[num];
        channel.Loop = false;
        channel.Play();
    }

    public void stopSE()
    {
        foreach (var o in EffectChannels()) Channel(o).Stop();
    }

    public void setBGMVolume(float data)
    {
        bgm_volume = data;
        Channel(objectSoundBGM).Volume = data * music_level;
    }

    public void setSEVolume(float data)
    {
        se_volume = data;
        foreach (var o in EffectChannels()) Channel(o).Volume = data * effects_level;
    }

    /// <summary>Sets the player's two levels and applies them at once over the volumes last set.</summary>
    public void setLevels(float music, float effects)
    {
        music_level = music;
        effects_level = effects;
        if (objectSoundBGM == null) return;
        setBGMVolume(bgm_volume);
        setSEVolume(se_volume);
    }

    public void setBGMPitch(float data) => Channel(objectSoundBGM).Pitch = data;

    SceneObject?[] EffectChannels() => [objectSoundSE0, objectSoundSE1, objectSoundSE2, objectSoundSE3];

    static AudioChannel Channel(SceneObject? o) =>
        (o ?? throw new InvalidOperationException("sound channels are used before SoundCode collected them")).RequireComponent<AudioChannel>();
}
