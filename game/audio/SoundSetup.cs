using Tessera.Flow;
using Tessera.Platform.Audio;
using Tessera.Platform.Scene;

namespace Tessera.Audio;

/// <summary>
/// The scene's sound set-up: the clips given with the scene go to the world's
/// <see cref="SoundChannels"/>, with the channel objects, when it begins.
/// </summary>
public sealed class SoundSetup : Component
{
    /// <summary>Music clips set up with the scene; only slot 0 is used.</summary>
    public SoundClip?[] MusicClips { get; init; } = new SoundClip?[8];

    /// <summary>Effect clips set up with the scene; slots 0 to 3 are used.</summary>
    public SoundClip?[] EffectClips { get; init; } = new SoundClip?[24];

    public override void OnBegin() => this.Session.Sound.Collect(World, MusicClips, EffectClips);
}
