/*
 * Pairs a Sound with its clip, which may be null.
 */
using Engine;

public sealed class SoundModel
{
    public Sound Type;
    public AudioClip? Clip;
}
