using Tessera.Platform;
using Tessera.Platform.Audio;
using Tessera.Platform.Scene;

namespace Tessera.Audio;

/// <summary>
/// Background music on one channel and sound effects on four: three used in
/// rotation so that short effects can overlap, and a fixed one. Every
/// operation is class-wide, so any screen plays a sound without a reference.
/// </summary>
public sealed class SoundCode : Component
{
    /// <summary>Music clips set up with the scene; only slot 0 is used.</summary>
    public SoundClip?[] bgmClip = new SoundClip?[8];

    /// <summary>Effect clips set up with the scene; slots 0 to 3 are used.</summary>
    public SoundClip?[] seClip = new SoundClip?[24];

    public static SceneObject? objectSoundBGM;
    public static SceneObject? objectSoundSE0, objectSoundSE1, objectSoundSE2, objectSoundSE3;
    public static SoundClip?[] audioClipBgm = [];
    public static SoundClip?[] audioClipSe = [];
    public static int bgm_index;
    public static int se_count;

    /// <summary>
    /// The player's music and effects levels (0 to 1, from the settings), under
    /// the volume the game sets (the sound switch): a channel plays at the
    /// product of the two, so the switch mutes both and a level of 0 mutes one.
    /// </summary>
    public static float music_level, effects_level;
    static float bgm_volume, se_volume;

    [ResetOnBoot]
    public static void classInit()
    {
        objectSoundBGM = objectSoundSE0 = objectSoundSE1 = objectSoundSE2 = objectSoundSE3 = null;
        audioClipBgm = new SoundClip?[8];
        audioClipSe = new SoundClip?[32];
        bgm_index = -1;
        se_count = 0;
        music_level = effects_level = 1;
        bgm_volume = se_volume = 1;
    }

    public override void onBegin()
    {
        objectSoundBGM = Scene.Require("System/AudioBGM");
        objectSoundSE0 = Scene.Require("System/AudioSE0");
        objectSoundSE1 = Scene.Require("System/AudioSE1");
        objectSoundSE2 = Scene.Require("System/AudioSE2");
        objectSoundSE3 = Scene.Require("System/AudioSE3");
        audioClipBgm[0] = bgmClip[0];
        for (var i = 0; i < 4; i++) audioClipSe[i] = seClip[i];
    }

    public static void playBGM(int num, bool loop_flag)
    {
        var channel = Channel(objectSoundBGM);
        channel.Clip = audioClipBgm[num];
        channel.Loop = loop_flag;
        channel.Play();
        bgm_index = num;
    }

    public static void stopBGM()
    {
        Channel(objectSoundBGM).Stop();
        bgm_index = -1;
    }

    public static int checkBGM() => bgm_index;

    public static void playSE(int num, bool count_use)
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

    public static void stopSE()
    {
        foreach (var o in EffectChannels()) Channel(o).Stop();
    }

    public static void setBGMVolume(float data)
    {
        bgm_volume = data;
        Channel(objectSoundBGM).Volume = data * music_level;
    }

    public static void setSEVolume(float data)
    {
        se_volume = data;
        foreach (var o in EffectChannels()) Channel(o).Volume = data * effects_level;
    }

    /// <summary>Sets the player's two levels and applies them at once over the volumes last set.</summary>
    public static void setLevels(float music, float effects)
    {
        music_level = music;
        effects_level = effects;
        if (objectSoundBGM == null) return;
        setBGMVolume(bgm_volume);
        setSEVolume(se_volume);
    }

    public static void setBGMPitch(float data) => Channel(objectSoundBGM).Pitch = data;

    static SceneObject?[] EffectChannels() => [objectSoundSE0, objectSoundSE1, objectSoundSE2, objectSoundSE3];

    static AudioChannel Channel(SceneObject? o) =>
        (o ?? throw new InvalidOperationException("sound channels are used before SoundCode collected them")).RequireComponent<AudioChannel>();
}
