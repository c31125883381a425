/*
 * Plays one clip at a time, either as a stream (looping) or as a sound held in memory. Play stops
 * the old clip, takes the new one from a cache keyed by file path, and sets at most one of the two
 * current fields, which the other methods then act on. RaylibAudio calls Update to feed the
 * stream, and Dispose before it closes the device.
 */
using Raylib_cs;
using Tessera.Platform.Audio;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>One channel's voice: the clip it plays, loaded once per file and kept for the next time.</summary>
sealed class RaylibVoice(RaylibAudio device) : IVoice, IDisposable
{
    readonly Dictionary<string, Sound> sounds = new();
    readonly Dictionary<string, Music> streams = new();
    /// <summary>
    /// At most one of these two is set after Play; both are null after a null or unplayable clip.
    /// Stop leaves them set, so volume and pitch still reach the stopped clip.
    /// </summary>
    Sound? sound;
    Music? music;

    public bool IsPlaying => music is { } m ? IsMusicStreamPlaying(m) : sound is { } s && IsSoundPlaying(s);

    public void Play(SoundClip? clip, bool loop, float volume, float pitch)
    {
        // Must come before the fields are cleared, or the old clip would play on with nothing left
        // to stop it.
        Stop();
        (sound, music) = (null, null);
        if (clip == null) return;
        if (loop) music = Stream(clip);
        else sound = Effect(clip);
        if (music is { } m)
        {
            // Set on each play, because a cached clip still carries the volume and pitch of its
            // last use.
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
        // A missing file gives a default value, which fails the validity check below just as a
        // failed load does.
        s = File.Exists(clip.FilePath) ? LoadSound(clip.FilePath) : default;
        if (!IsSoundValid(s))
        {
            // Failures are not cached: the next Play tries the file again, while the device logs
            // it only once.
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
        // Music is a struct, so the flag is set before the copy goes into the cache; later plays
        // then loop too.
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
