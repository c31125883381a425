using Tessera.Platform.Scene;

namespace Tessera.Platform.Audio;

/// <summary>
/// A sound channel on a scene object: one clip at a time with a loop flag, a
/// volume (0 to 1) and a pitch. Starting it plays the assigned clip from its
/// beginning, cutting off whatever it was playing.
/// </summary>
public sealed class AudioChannel : Component
{
    IVoice? voice;
    float volume = 1;
    float pitch = 1;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0, 1); Voice.SetVolume(volume); }
    }

    public float Pitch
    {
        get => pitch;
        set { pitch = value; Voice.SetPitch(pitch); }
    }

    public bool IsPlaying => Voice.IsPlaying;

    public void Play() => Voice.Play(Clip, Loop, volume, pitch);

    public void Stop() => Voice.Stop();

    IVoice Voice => voice ??= World.Audio.CreateVoice(GameObject.PathFromRoot);
}
