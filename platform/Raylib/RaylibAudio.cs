using Raylib_cs;
using Tessera.Platform.Audio;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>
/// Sound through Raylib's audio device: every channel gets a voice of its
/// own. A looping clip (music) plays as a stream, which loops without a gap;
/// other clips play as sounds. Without a sound device, or with the
/// environment variable TESSERA_NO_AUDIO=1, every voice is silent and one log
/// line says why; the game plays on.
/// </summary>
public sealed class RaylibAudio : IAudioDevice
{
    public const string DisableVariable = "TESSERA_NO_AUDIO";

    readonly List<RaylibVoice> voices = new();
    readonly HashSet<string> unplayable = new();

    RaylibAudio(bool ready, string? silentReason)
    {
        Ready = ready;
        SilentReason = silentReason;
    }

    /// <summary>Opens the machine's sound device, or stays silent.</summary>
    public static RaylibAudio Open()
    {
        if (Environment.GetEnvironmentVariable(DisableVariable) == "1")
            return new RaylibAudio(false, $"sound off: {DisableVariable}=1; playing silently");
        // The missing-device case is reported by the line below, not by Raylib's or ALSA's own messages.
        AlsaErrors.Silence();
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        return IsAudioDeviceReady()
            ? new RaylibAudio(true, null)
            : new RaylibAudio(false, "sound off: no sound device; playing silently");
    }

    public bool Ready { get; }

    /// <summary>Why the audio is silent, for the log; null when it plays.</summary>
    public string? SilentReason { get; }

    public IVoice CreateVoice(string channelName)
    {
        if (!Ready) return new SilentVoice();
        var v = new RaylibVoice(this);
        voices.Add(v);
        return v;
    }

    public void Update()
    {
        foreach (var v in voices) v.Update();
    }

    /// <summary>While the window is minimised every voice holds where it is, and goes on when the window comes back.</summary>
    public void SetSuspended(bool suspended)
    {
        foreach (var v in voices) v.SetSuspended(suspended);
    }

    /// <summary>Logs a clip that cannot be played, once per file.</summary>
    internal void ReportUnplayable(SoundClip clip)
    {
        if (unplayable.Add(clip.FilePath)) Log.Write($"sound {clip.Name}: cannot play {clip.FilePath}");
    }

    public void Dispose()
    {
        foreach (var v in voices) v.Dispose();
        voices.Clear();
        if (Ready) CloseAudioDevice();
    }

    sealed class SilentVoice : IVoice
    {
        public void Play(SoundClip? clip, bool loop, float volume, float pitch) { }
        public void Stop() { }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
        public bool IsPlaying => false;
    }
}
