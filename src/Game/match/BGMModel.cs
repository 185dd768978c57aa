/*
 * Pairs a music type with its clip for AudioSettings' music list.
 */
using Engine;

public sealed class BGMModel
{
    public BGM Type;
    public AudioClip? Clip;
}
