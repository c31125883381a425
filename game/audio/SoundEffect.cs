namespace Tessera.Audio;

/// <summary>The game's sound effects, by the slot their clip is collected into.</summary>
public enum SoundEffect
{
    Button = 0,
    WarpEntry = 1,
    Jump = 2,
    GoldFound = 3,
}
