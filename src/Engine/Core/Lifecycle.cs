namespace Engine;

/// <summary>
/// Bookkeeping of the component lifecycle: the ordered behaviour registry, pending starts,
/// held-back awakes during builds, and destruction at the end of the frame.
/// </summary>
internal static class Lifecycle
{
    private static readonly List<Behaviour> s_behaviours = new();
    private static readonly List<Behaviour> s_pendingStart = new();
    private static readonly List<EngineObject> s_destroyQueue = new();
    private static readonly List<(EngineObject target, float at)> s_delayedDestroy = new();
    private static readonly List<GameObject> s_deferred = new();
    private static int s_deferDepth;
    private static int s_order;
    private static bool s_needsCompaction;

    internal static int NextOrder() => ++s_order;

    internal static IReadOnlyList<Behaviour> Behaviours => s_behaviours;

    internal static void OnCreated(GameObject go)
    {
        if (s_deferDepth > 0)
        {
            go.IsAwakeDeferred = true;
            s_deferred.Add(go);
        }
    }

    internal static bool IsDeferred(GameObject go) => go.IsAwakeDeferred;

    /// <summary>Holds back awake/enable of every object created until the returned scope ends.</summary>
    internal static DeferScope Defer()
    {
        s_deferDepth++;
        return new DeferScope();
    }

    internal readonly struct DeferScope : IDisposable
    {
        public void Dispose()
        {
            if (--s_deferDepth > 0) return;
            // New objects may be created by the awakes below; they are awoken at once since depth is 0.
            var built = s_deferred.ToArray();
            s_deferred.Clear();
            foreach (var go in built) go.IsAwakeDeferred = false;
            foreach (var go in built)
                if (!go.IsDestroyed) go.DeliverDeferredAwake();
        }
    }

    internal static void Register(Behaviour b)
    {
        s_behaviours.Add(b);
        s_pendingStart.Add(b);
    }

    /// <summary>Calls Start on every behaviour that is active, enabled and not yet started.</summary>
    internal static void RunPendingStarts()
    {
        if (s_pendingStart.Count == 0) return;
        // Starts may create objects; those start on the next pass.
        var batch = s_pendingStart.ToArray();
        s_pendingStart.Clear();
        foreach (var b in batch)
        {
            if (b.IsDestroyed || b.IsStarted) continue;
            if (!b.IsActiveAndEnabled) { s_pendingStart.Add(b); continue; }
            b.IsStarted = true;
            b.CallStart();
        }
    }

    internal static void ForEachRunning(Action<Behaviour> call)
    {
        // Count captured: behaviours created during this pass wait for their Start next frame.
        int count = s_behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = s_behaviours[i];
            if (b.IsStarted && b.IsActiveAndEnabled) call(b);
        }
    }

    internal static void RequestDestroy(EngineObject target)
    {
        target.IsDestroyPending = true;
        s_destroyQueue.Add(target);
    }

    internal static void DestroyLater(EngineObject target, float seconds) =>
        s_delayedDestroy.Add((target, Time.CurrentTime + seconds));

    internal static void ProcessDelayedDestroys()
    {
        for (int i = s_delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, at) = s_delayedDestroy[i];
            if (Time.CurrentTime < at) continue;
            s_delayedDestroy.RemoveAt(i);
            GameObject.Destroy(target);
        }
    }

    /// <summary>Carries out every destruction requested this frame, including ones requested by OnDestroy.</summary>
    internal static void FlushDestroyed()
    {
        while (s_destroyQueue.Count > 0)
        {
            var batch = s_destroyQueue.ToArray();
            s_destroyQueue.Clear();
            foreach (var target in batch)
            {
                switch (target)
                {
                    case GameObject go: go.DestroyNow(); break;
                    case Component c when !c.IsDestroyed: c.GameObject.RemoveComponentNow(c); break;
                }
            }
            s_needsCompaction = true;
        }
        if (s_needsCompaction)
        {
            s_behaviours.RemoveAll(b => b.IsDestroyed);
            s_pendingStart.RemoveAll(b => b.IsDestroyed);
            s_needsCompaction = false;
        }
    }

    /// <summary>Runs a lifecycle callback; a failure is logged and never escapes into the frame loop.</summary>
    internal static void Guard(Component c, string hook, Action call)
    {
        try { call(); }
        catch (Exception e) { ReportFailure(c, hook, e); }
    }

    internal static void ReportFailure(Component c, string hook, Exception e)
    {
        Debug.LogError($"{hook} of {c.GetType().Name} on '{c.GameObject?.Name}' failed: {e.Message}");
        Debug.LogException(e);
    }

    internal static void Reset()
    {
        s_behaviours.Clear();
        s_pendingStart.Clear();
        s_destroyQueue.Clear();
        s_delayedDestroy.Clear();
        s_deferred.Clear();
        s_deferDepth = 0;
        s_needsCompaction = false;
    }
}
