/// <summary>One registered handler whose owner is held weakly.</summary>
public interface IWeakDelegate<T>
{
    /// <summary>The owner still exists (and, for scene objects, is not destroyed).</summary>
    bool IsAlive { get; }

    /// <summary>Calls the handler if its owner is alive; false without calling when it is not.</summary>
    bool Invoke(T p);

    /// <summary>Same method bound to the same owner.</summary>
    bool Equals(Action<T> handler);
}
