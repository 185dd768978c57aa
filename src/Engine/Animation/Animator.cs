namespace Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object in game time: per-layer current state and
/// time, parameters, transitions, clip sampling onto the object tree and clip events. State changes
/// (by <see cref="Play(string, int, float)"/> or a transition) take effect at once, without blending.
/// Evaluated in Update; a disabled animator or inactive object does not advance.
/// </summary>
public sealed class Animator : Behaviour
{
    // Frames with tiny state lengths could wrap many times; beyond this the extra passes' events are dropped.
    private const int MAX_EVENT_PASSES_PER_STEP = 16;

    private sealed class LayerRun
    {
        public AnimatorState? State;
        public float Time;
        public bool IncludeStartEvents;
        public int Generation;
    }

    private AnimatorController? m_controller;
    private LayerRun[] m_layers = Array.Empty<LayerRun>();
    private readonly Dictionary<string, float> m_values = new();
    private readonly Dictionary<string, Action<AnimationEvent>> m_eventHandlers = new();
    private readonly HashSet<string> m_warnedParameters = new();

    public AnimatorController? Controller
    {
        get => m_controller;
        set
        {
            m_controller = value;
            ResetToDefaults();
        }
    }

    /// <summary>Multiplies the playback speed of every layer (0 freezes, negatives are treated as 0).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance with unscaled time (menus that must move while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>When false (the default), re-enabling returns to the default states and parameter values.</summary>
    public bool KeepStateOnDisable { get; set; }

    public int LayerCount => m_layers.Length;

    /// <summary>
    /// The clips only show and move drawing that no rule reads: while frames are not drawn
    /// (<see cref="EngineLoop.RenderEnabled"/> off, as in headless runs) states, times, transitions and events run as
    /// always but the clips are not applied to the objects; the next drawn frame applies the current state's clip.
    /// </summary>
    public bool SamplesOnlyWhenDrawn { get; set; }

    /// <summary>Registers the handler of one event function name (replacing any earlier one); receivers on the object still get the event.</summary>
    public void AddEventHandler(string functionName, Action<AnimationEvent> handler) => m_eventHandlers[functionName] = handler;

    public void RemoveEventHandler(string functionName) => m_eventHandlers.Remove(functionName);

    // ---- parameters ----

    public void SetBool(string name, bool value) => SetValue(name, value ? 1f : 0f);
    public bool GetBool(string name) => GetValue(name) != 0f;
    public void SetFloat(string name, float value) => SetValue(name, value);
    public float GetFloat(string name) => GetValue(name);
    public void SetInteger(string name, int value) => SetValue(name, value);
    public int GetInteger(string name) => (int)GetValue(name);
    /// <summary>Stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => SetValue(name, 1f);
    public void ResetTrigger(string name) => SetValue(name, 0f);
    public bool HasParameter(string name) => m_controller?.Parameters.ContainsKey(name) ?? false;

    private void SetValue(string name, float value)
    {
        if (!HasParameter(name)) { WarnMissingParameter(name); return; }
        m_values[name] = value;
    }

    private float GetValue(string name)
    {
        if (m_values.TryGetValue(name, out var v)) return v;
        if (!HasParameter(name)) WarnMissingParameter(name);
        return 0f;
    }

    private void WarnMissingParameter(string name)
    {
        if (m_warnedParameters.Add(name))
            Debug.LogWarning($"Animator on '{GameObject.Name}' has no parameter '{name}'.");
    }

    // ---- states ----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if ((uint)layer >= (uint)m_layers.Length) return default;
        var run = m_layers[layer];
        return new AnimatorStateInfo(run.State, NormalizedTimeOf(run), Speed);
    }

    public bool HasState(int layer, int stateHash) =>
        m_controller is not null && (uint)layer < (uint)m_controller.Layers.Count && m_controller.Layers[layer].FindState(stateHash) is not null;

    public bool HasState(int layer, string stateName) => HasState(layer, AnimationHash.StringToHash(stateName));

    public int GetLayerIndex(string layerName)
    {
        if (m_controller is null) return -1;
        for (int i = 0; i < m_controller.Layers.Count; i++)
            if (m_controller.Layers[i].Name == layerName) return i;
        return -1;
    }

    /// <summary>Switches <paramref name="layer"/> to the state at once, at <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) =>
        Play(AnimationHash.StringToHash(stateName), layer, normalizedTime, stateName);

    /// <summary>By short name hash or full path hash.</summary>
    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f) =>
        Play(stateHash, layer, normalizedTime, null);

    private void Play(int stateHash, int layer, float normalizedTime, string? nameForLog)
    {
        if (m_controller is null || (uint)layer >= (uint)m_layers.Length)
        {
            Debug.LogWarning($"Animator on '{GameObject.Name}': no layer {layer} to play '{nameForLog ?? stateHash.ToString()}' on.");
            return;
        }
        var state = m_controller.Layers[layer].FindState(stateHash);
        if (state is null)
        {
            Debug.LogWarning($"Animator on '{GameObject.Name}': layer {layer} has no state '{nameForLog ?? stateHash.ToString()}'.");
            return;
        }
        Enter(m_layers[layer], state, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    /// <summary>Advances every layer by <paramref name="deltaSeconds"/> (times <see cref="Speed"/>): events, transitions, sampling.</summary>
    public void Evaluate(float deltaSeconds)
    {
        for (int i = 0; i < m_layers.Length; i++)
        {
            if (IsDestroyed || m_controller is null) return;
            var run = m_layers[i];
            if (run.State is null) continue;
            Advance(run, deltaSeconds);
            if (IsDestroyed || m_controller is null || i >= m_layers.Length || run != m_layers[i]) return;
            TryTransition(m_controller.Layers[i], run);
            Sample(run);
        }
    }

    protected override void OnEnable()
    {
        if (!KeepStateOnDisable) ResetToDefaults();
    }

    protected override void Update() => Evaluate(UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);

    private void ResetToDefaults()
    {
        m_values.Clear();
        if (m_controller is null)
        {
            m_layers = Array.Empty<LayerRun>();
            return;
        }
        foreach (var (name, p) in m_controller.Parameters)
            m_values[name] = p.type == AnimatorParameterType.Trigger ? 0f : p.defaultValue;
        m_layers = new LayerRun[m_controller.Layers.Count];
        for (int i = 0; i < m_layers.Length; i++)
        {
            m_layers[i] = new LayerRun();
            var first = m_controller.Layers[i].DefaultState;
            if (first is not null) Enter(m_layers[i], first, 0f);
        }
    }

    private void Enter(LayerRun run, AnimatorState state, float normalizedTime)
    {
        run.State = state;
        run.Time = Math.Max(0f, normalizedTime) * state.Length;
        run.IncludeStartEvents = true;
        run.Generation++;
        Sample(run);
    }

    private static float NormalizedTimeOf(LayerRun run)
    {
        if (run.State is null) return 0f;
        return run.State.Length > 0f ? run.Time / run.State.Length : (run.IncludeStartEvents ? 0f : 1f);
    }

    private void Advance(LayerRun run, float deltaSeconds)
    {
        var state = run.State!;
        float before = NormalizedTimeOf(run);
        bool includeStart = run.IncludeStartEvents;
        run.Time += Math.Max(0f, deltaSeconds) * Math.Max(0f, Speed) * Math.Max(0f, state.Speed);
        run.IncludeStartEvents = false;
        float after = NormalizedTimeOf(run);
        if (state.Clip is { Events.Count: > 0 } clip && after >= before)
            FireEvents(run, clip, before, after, includeStart);
    }

    private void FireEvents(LayerRun run, AnimationClipAsset clip, float before, float after, bool includeStart)
    {
        int generation = run.Generation;
        int firstPass = (int)MathF.Floor(before);
        int lastPass = run.State!.Loop ? (int)MathF.Floor(after) : 0;
        if (!run.State.Loop && firstPass > 0) return;
        lastPass = Math.Min(lastPass, firstPass + MAX_EVENT_PASSES_PER_STEP - 1);
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            var events = clip.Events;
            for (int k = 0; k < events.Count; k++)
            {
                var e = events[k];
                float at = pass + e.NormalizedTime;
                bool inRange = (includeStart ? at >= before : at > before) && at <= after;
                if (!inRange) continue;
                Dispatch(e);
                // A handler that changed state or disabled the animator ends this step's events.
                if (run.Generation != generation || IsDestroyed || !IsActiveAndEnabled) return;
            }
        }
    }

    private void Dispatch(AnimationEvent e)
    {
        bool handled = false;
        if (m_eventHandlers.TryGetValue(e.FunctionName, out var handler))
        {
            handled = true;
            Invoke(() => handler(e), e);
        }
        foreach (var receiver in GameObject.GetComponents<IAnimationEventReceiver>())
        {
            handled = true;
            Invoke(() => receiver.OnAnimationEvent(e), e);
        }
        if (!handled)
            Debug.LogWarning($"Animation event '{e.FunctionName}' on '{GameObject.Name}' has no receiver.");
    }

    private static void Invoke(Action call, AnimationEvent e)
    {
        try { call(); }
        catch (Exception ex)
        {
            Debug.LogError($"Animation event '{e.FunctionName}' failed: {ex.Message}");
            Debug.LogException(ex);
        }
    }

    private void TryTransition(AnimatorLayer layer, LayerRun run)
    {
        var current = run.State!;
        float norm = NormalizedTimeOf(run);
        var transitions = layer.Transitions;
        for (int k = 0; k < transitions.Count; k++)
        {
            var t = transitions[k];
            if (t.From is null)
            {
                if (t.To == current.Name && !t.CanTransitionToSelf) continue;
            }
            else if (t.From != current.Name) continue;
            if (t.HasExitTime && norm < t.ExitTime) continue;
            if (!t.HasExitTime && t.Conditions.Count == 0) continue;
            if (!ConditionsHold(t)) continue;
            for (int j = 0; j < t.Conditions.Count; j++)
            {
                var c = t.Conditions[j];
                if (m_controller!.Parameters.TryGetValue(c.Parameter, out var p) && p.type == AnimatorParameterType.Trigger)
                    m_values[c.Parameter] = 0f;
            }
            Enter(run, layer.FindState(t.To)!, t.Offset);
            return;
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        for (int j = 0; j < t.Conditions.Count; j++)
        {
            var c = t.Conditions[j];
            float v = m_values.GetValueOrDefault(c.Parameter);
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Sample(LayerRun run)
    {
        if (SamplesOnlyWhenDrawn && !EngineLoop.RenderEnabled) return;
        var state = run.State;
        if (state?.Clip is not { Tracks.Count: > 0 } clip) return;
        float norm = NormalizedTimeOf(run);
        float pass = state.Loop ? norm - MathF.Floor(norm) : Math.Clamp(norm, 0f, 1f);
        // A looping state exactly at a pass boundary shows its end, not its start, on the frame it completes.
        if (state.Loop && pass == 0f && norm > 0f) pass = 1f;
        clip.Sample(Transform, pass * clip.Length);
    }
}
