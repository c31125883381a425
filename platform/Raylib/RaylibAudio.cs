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
    public const string DISABLE_VARIABLE = "TESSERA_NO_AUDIO";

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
        if (Environment.GetEnvironmentVariable(DISABLE_VARIABLE) == "1")
            return new RaylibAudio(false, $"sound off: {DISABLE_VARIABLE}=1; playing silently");
        // The missing-device case is reported by the line below, not by Raylib's own warning.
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

/// <summary>One channel's voice: the clip it plays, loaded once per file and kept for the next time.</summary>
sealed class RaylibVoice(RaylibAudio device) : IVoice, IDisposable
{
    readonly Dictionary<string, Sound> sounds = new();
    readonly Dictionary<string, Music> streams = new();
    Sound? sound;
    Music? music;

    public bool IsPlaying => music is { } m ? IsMusicStreamPlaying(m) : sound is { } s && IsSoundPlaying(s);

    public void Play(SoundClip? clip, bool loop, float volume, float pitch)
    {
        Stop();
        (sound, music) = (null, null);
        if (clip == null) return;
        if (loop) music = Stream(clip);
        else sound = Effect(clip);
        if (music is { } m)
        {
            SetMusicVolume(m, volume);
            SetMusicPitch(m, pitch);
            PlayMusicStream(m);
        }
        else if (sound is { } s)
        {
            SetSoundVolume(s, volume);
            SetSoundPitch(s, pitch);
            PlaySound(s);
        }
    }

    public void Stop()
    {
        if (music is { } m) StopMusicStream(m);
        if (sound is { } s) StopSound(s);
    }

    public void SetVolume(float v)
    {
        if (music is { } m) SetMusicVolume(m, v);
        if (sound is { } s) SetSoundVolume(s, v);
    }

    public void SetPitch(float p)
    {
        if (music is { } m) SetMusicPitch(m, p);
        if (sound is { } s) SetSoundPitch(s, p);
    }

    /// <summary>A stream plays only while it is fed, once a frame.</summary>
    public void Update()
    {
        if (music is { } m) UpdateMusicStream(m);
    }

    Sound? Effect(SoundClip clip)
    {
        if (sounds.TryGetValue(clip.FilePath, out var s)) return s;
        s = File.Exists(clip.FilePath) ? LoadSound(clip.FilePath) : default;
        if (!IsSoundValid(s))
        {
            device.ReportUnplayable(clip);
            return null;
        }
        sounds[clip.FilePath] = s;
        return s;
    }

    Music? Stream(SoundClip clip)
    {
        if (streams.TryGetValue(clip.FilePath, out var m)) return m;
        m = File.Exists(clip.FilePath) ? LoadMusicStream(clip.FilePath) : default;
        if (!IsMusicValid(m))
        {
            device.ReportUnplayable(clip);
            return null;
        }
        m.Looping = true;
        streams[clip.FilePath] = m;
        return m;
    }

    public void Dispose()
    {
        foreach (var s in sounds.Values) UnloadSound(s);
        foreach (var m in streams.Values) UnloadMusicStream(m);
        sounds.Clear();
        streams.Clear();
    }
}
