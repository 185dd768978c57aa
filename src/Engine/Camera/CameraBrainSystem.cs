namespace Engine;

/// <summary>Steps every camera brain after all late updates, so follow targets have moved for the frame.</summary>
public sealed class CameraBrainSystem : IEngineSystem
{
    public static readonly CameraBrainSystem Instance = new();

    public void LateStep()
    {
        foreach (var b in CameraBrain.Brains.ToArray()) b.Step(Time.DeltaTime);
    }
}
