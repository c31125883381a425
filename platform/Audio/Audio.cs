namespace Tessera.Platform.Audio;

/// <summary>A sound clip of the content, by name and file.</summary>
public sealed record SoundClip(string Name, string FilePath);

/// <summary>One voice of the audio device: plays one clip at a time.</summary>
public interface IVoice
{
    void Play(SoundClip? clip, bool loop, float volume, float pitch);
    void Stop();
    void SetVolume(float volume);
    void SetPitch(float pitch);
    bool IsPlaying { get; }
}

public interface IAudioDevice : IDisposable
{
    IVoice CreateVoice(string channelName);

    /// <summary>Called once per frame (music streams need feeding).</summary>
    void Update();
}
