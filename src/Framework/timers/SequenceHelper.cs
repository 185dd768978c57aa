using System.Collections;
using System.Runtime.ExceptionServices;
using Engine;

namespace Orvane;

/// <summary>Builders of small timed sequences; each does nothing until run, and none can be reset.</summary>
public static class SequenceHelper
{
    public static IEnumerator Delay(float time, Action? action)
    {
        yield return Wait.Seconds(time);
        action?.Invoke();
    }

    /// <summary>Runs the routines on <paramref name="instance"/> one after another, each to its end.</summary>
    public static IEnumerator Chain(Behaviour instance, params IEnumerator[] routines)
    {
        foreach (var routine in routines)
        {
            var handle = instance.StartSequence(routine);
            if (handle.IsRunning) yield return handle;
        }
    }

    public static IEnumerator Do(Action? action)
    {
        action?.Invoke();
        yield return null;
    }

    /// <summary>Ends on the first step where <paramref name="function"/> gives <paramref name="result"/>; tests once per frame.</summary>
    public static IEnumerator Until<T>(Func<T> function, T result)
    {
        while (!EqualityComparer<T>.Default.Equals(function(), result)) yield return null;
    }

    /// <summary>
    /// Runs <paramref name="routine"/> (and the routines it nests) step by step; reports its end, or the
    /// error one of its steps raised, to <paramref name="onFinished"/>. The error goes no further.
    /// </summary>
    public static IEnumerator InternalRoutine(IEnumerator routine, Action<Exception?>? onFinished)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            Exception? error = null;
            try { more = top.MoveNext(); }
            catch (Exception e) { more = false; error = e; }
            if (error is not null)
            {
                onFinished?.Invoke(error);
                yield break;
            }
            if (!more)
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            yield return top.Current;
        }
        onFinished?.Invoke(null);
    }

    /// <summary>Runs the routine on <paramref name="component"/>, reports its end or error, and then ends the sequence with that error.</summary>
    public static SequenceHandle SafeSequence(Behaviour component, IEnumerator routine, Action<Exception?>? onFinished)
    {
        return component.StartSequence(Run());

        IEnumerator Run()
        {
            Exception? failure = null;
            yield return InternalRoutine(routine, e =>
            {
                onFinished?.Invoke(e);
                failure = e;
            });
            if (failure is not null) ExceptionDispatchInfo.Throw(failure);
        }
    }
}
