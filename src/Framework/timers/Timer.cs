using System.Collections;
using Engine;

namespace Orvane;

/// <summary>
/// One pending delayed or repeating call, as a short-lived component. A single call clears itself
/// after firing; a repeating one runs until cleared. Clearing is safe to repeat.
/// Repetitions are scheduled on absolute game times, so frame lengths do not make them drift.
/// </summary>
public sealed class Timer : Behaviour
{
    private Action? m_callback;
    private Action<object[]?>? m_callbackParams;
    private object[]? m_params;
    private bool m_isClear;

    public bool IsClear => m_isClear;

    public void Invoke(Action? callback, float time)
    {
        m_callback = callback;
        Schedule(time, null, InvokeTrigger);
    }

    public void Invoke(Action<object[]?>? callbackParams, float time, object[]? @params)
    {
        m_callbackParams = callbackParams;
        m_params = @params;
        Schedule(time, null, InvokeTriggerParams);
    }

    public void InvokeRepeating(Action? callback, float time, float repeatRate)
    {
        m_callback = callback;
        Schedule(time, repeatRate, InvokeRepeatingTrigger);
    }

    public void InvokeRepeating(Action<object[]?>? callbackParams, float time, float repeatRate, object[]? @params)
    {
        m_callbackParams = callbackParams;
        m_params = @params;
        Schedule(time, repeatRate, InvokeRepeatingTriggerParams);
    }

    public void InvokeTrigger()
    {
        m_callback?.Invoke();
        Clear();
    }

    public void InvokeTriggerParams()
    {
        m_callbackParams?.Invoke(m_params);
        Clear();
    }

    public void InvokeRepeatingTrigger() => m_callback?.Invoke();

    public void InvokeRepeatingTriggerParams() => m_callbackParams?.Invoke(m_params);

    /// <summary>Cancels the pending calls and removes this component (at the end of the frame).</summary>
    public void Clear()
    {
        if (m_isClear) return;
        StopAllSequences();
        if (!IsDestroyed) GameObject.Destroy(this);
        m_isClear = true;
    }

    private void Schedule(float time, float? repeatRate, Action trigger)
    {
        if (m_isClear) return;
        StartSequence(Fire(Engine.Time.CurrentTimeAsDouble + Math.Max(0f, time), repeatRate, trigger));
    }

    private IEnumerator Fire(double at, float? repeatRate, Action trigger)
    {
        do
        {
            double due = at;
            yield return Wait.Until(() => Engine.Time.CurrentTimeAsDouble >= due - 1e-6);
            try { trigger(); }
            catch (Exception e)
            {
                Debug.LogError($"Timer callback failed: {e.Message}");
                Debug.LogException(e);
            }
            at += Math.Max(0f, repeatRate ?? 0f);
        } while (repeatRate is not null && !m_isClear);
    }
}
