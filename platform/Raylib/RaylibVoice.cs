using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tessera.Platform.Audio;
using Tessera.Platform.Storage;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>
/// One channel's voice: the clip it plays, loaded once per file and kept for
/// the next time. The game reads a clip's file itself, as it reads its other
/// files (a regular file, never through a link, at most
/// <see cref="MaxClipBytes"/>), and hands Raylib the bytes: Raylib's own
/// reading would wait for ever on a FIFO in a clip's place.
/// </summary>
sealed unsafe class RaylibVoice(RaylibAudio device) : IVoice, IDisposable
{
    /// <summary>The game's clips are a few hundred KB; a file far bigger is no clip of its own.</summary>
    const int MaxClipBytes = 64 << 20;

    readonly Dictionary<string, Sound> sounds = new();
    /// <summary>A stream decodes from its file's bytes as it plays: they stay allocated until it is unloaded.</summary>
    readonly Dictionary<string, (Music Music, nint Bytes)> streams = new();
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

    /// <summary>Holds the clip where it is (the window is minimised, no frames feed the stream), or lets it go on.</summary>
    public void SetSuspended(bool suspended)
    {
        if (music is { } m)
        {
            if (suspended) PauseMusicStream(m);
            else ResumeMusicStream(m);
        }
        if (sound is { } s)
        {
            if (suspended) PauseSound(s);
            else ResumeSound(s);
        }
    }

    /// <summary>A stream plays only while it is fed, once a frame.</summary>
    public void Update()
    {
        if (music is { } m) UpdateMusicStream(m);
    }

    Sound? Effect(SoundClip clip)
    {
        if (sounds.TryGetValue(clip.FilePath, out var s)) return s;
        s = default;
        if (Read(clip.FilePath) is { Length: > 0 } bytes)
        {
            var wave = LoadWaveFromMemory(Path.GetExtension(clip.FilePath), bytes);
            s = LoadSoundFromWave(wave);
            UnloadWave(wave);
        }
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
        if (streams.TryGetValue(clip.FilePath, out var kept)) return kept.Music;
        if (Read(clip.FilePath) is not { Length: > 0 } bytes)
        {
            device.ReportUnplayable(clip);
            return null;
        }
        var copy = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(copy, bytes.Length));
        Music m;
        fixed (byte* type = Encoding.UTF8.GetBytes(Path.GetExtension(clip.FilePath) + "\0"))
            m = LoadMusicStreamFromMemory((sbyte*)type, copy, bytes.Length);
        if (!IsMusicValid(m))
        {
            NativeMemory.Free(copy);
            device.ReportUnplayable(clip);
            return null;
        }
        m.Looping = true;
        streams[clip.FilePath] = (m, (nint)copy);
        return m;
    }

    /// <summary>The clip file's bytes; null when it is no regular file the game may read.</summary>
    static byte[]? Read(string path)
    {
        try { return BoundedFile.ReadAllBytes(path, MaxClipBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public void Dispose()
    {
        foreach (var s in sounds.Values) UnloadSound(s);
        foreach (var (m, bytes) in streams.Values)
        {
            UnloadMusicStream(m);
            NativeMemory.Free((void*)bytes);
        }
        sounds.Clear();
        streams.Clear();
    }
}
