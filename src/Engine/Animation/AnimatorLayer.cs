/*
 * Stores one layer's states and the transitions between them, which Animator reads while it runs.
 * States are indexed by hash and transitions refer to them by name, so a state must be added
 * before any transition that mentions it. The order of adding transitions matters too, because
 * Animator takes the first one whose tests pass.
 */
namespace Engine;

/// <summary>A layer of a controller: its states (the first added is the default) and transitions.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> m_states = new();
    private readonly List<AnimatorTransition> m_transitions = new();
    /// <summary>
    /// Each state is entered twice, under its short name hash and its full path hash, so one lookup
    /// serves both.
    /// </summary>
    private readonly Dictionary<int, AnimatorState> m_byHash = new();

    internal AnimatorLayer(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => m_states;
    public IReadOnlyList<AnimatorTransition> Transitions => m_transitions;
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, float length, bool loop = false, AnimationClipAsset? clip = null)
    {
        // The lookup covers both hashes: once "Idle" exists in "Base Layer", the name "Base
        // Layer.Idle" is refused as well.
        if (FindState(name) is not null) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(Name, name, length, loop, clip);
        m_states.Add(state);
        m_byHash[state.NameHash] = state;
        m_byHash[state.FullPathHash] = state;
        // A default that is already set stays.
        DefaultState ??= state;
        return state;
    }

    /// <summary>A state whose length is its clip's and which loops as asked.</summary>
    public AnimatorState AddState(AnimationClipAsset clip, bool loop = false) => AddState(clip.Name, clip.Length, loop, clip);

    public AnimatorTransition AddTransition(string from, string to)
    {
        RequireState(from);
        RequireState(to);
        // Animator skips a transition that has neither an exit time nor a condition.
        var t = new AnimatorTransition(from, to);
        m_transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        RequireState(to);
        // A null From matches whichever state is current.
        var t = new AnimatorTransition(null, to);
        m_transitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => FindState(AnimationHash.StringToHash(name));

    /// <summary>By short name hash or full path hash.</summary>
    public AnimatorState? FindState(int hash) => m_byHash.GetValueOrDefault(hash);

    private void RequireState(string name)
    {
        // Animator relies on this check when it enters a transition's target without testing for
        // null.
        if (FindState(name) is null) throw new ArgumentException($"Layer '{Name}' has no state '{name}'.", nameof(name));
    }
}
