namespace Engine;

/// <summary>A running sequence; stop it, or yield it from another sequence to wait for its end.</summary>
public sealed class SequenceHandle
{
    internal SequenceHandle(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}
