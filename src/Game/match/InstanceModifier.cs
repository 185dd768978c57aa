/// <summary>Scatter and scale options of an instance parallax layer.</summary>
public sealed class InstanceModifier
{
    public float spawnBuffer;
    public bool spawnRandom;
    public float spawnRandomRange;
    public bool scaleRandom;
    public bool freezeYBottom = true;
    public float scaleRandomRange = 1f;
}
