using Tessera.Platform.Audio;

namespace Tessera.Platform.Headless;

/// <summary>
/// Audio of a run without a sound device: each voice keeps what it was asked
/// to do, so tests can read which channel played which clip at which volume.
/// </summary>
public sealed class RecordingAudio : IAudioDevice
{
    readonly List<RecordingVoice> voices = new();

    public IReadOnlyList<RecordingVoice> Voices => voices;

    /// <summary>Every request to every voice, in order, as "channel: request".</summary>
    public List<string> Requests { get; } = new();

    public IVoice CreateVoice(string channelName)
    {
        var v = new RecordingVoice(channelName, Requests);
        voices.Add(v);
        return v;
    }

    public RecordingVoice? Voice(string channelName) => voices.FirstOrDefault(v => v.Channel == channelName);

    public void Update() { }

    public void Dispose() { }
}

public sealed class RecordingVoice(string channel, List<string> requests) : IVoice
{
    public string Channel { get; } = channel;
    public SoundClip? Clip { get; private set; }
    public bool Loop { get; private set; }
    public float Volume { get; private set; } = 1;
    public float Pitch { get; private set; } = 1;
    public bool IsPlaying { get; private set; }
    public int Starts { get; private set; }

    public void Play(SoundClip? clip, bool loop, float volume, float pitch)
    {
        (Clip, Loop, Volume, Pitch, IsPlaying) = (clip, loop, volume, pitch, clip != null);
        Starts++;
        requests.Add($"{Channel}: play {clip?.Name ?? "(none)"} loop={loop} volume={volume:0.##}");
    }

    public void Stop()
    {
        IsPlaying = false;
        requests.Add($"{Channel}: stop");
    }

    public void SetVolume(float volume)
    {
        Volume = volume;
        requests.Add($"{Channel}: volume {volume:0.##}");
    }

    public void SetPitch(float pitch)
    {
        Pitch = pitch;
        requests.Add($"{Channel}: pitch {pitch:0.##}");
    }
}
