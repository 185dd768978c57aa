namespace Engine;

/// <summary>
/// The authored state machine an <see cref="Animator"/> runs: parameters with defaults and layers of
/// states and transitions. Shared data; every animator keeps its own runtime values.
/// </summary>
public sealed class AnimatorController
{
    public const string BASE_LAYER = "Base Layer";

    private readonly List<AnimatorLayer> m_layers = new();
    private readonly Dictionary<string, (AnimatorParameterType type, float defaultValue)> m_parameters = new();

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        m_layers.Add(new AnimatorLayer(BASE_LAYER));
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorLayer> Layers => m_layers;
    public AnimatorLayer BaseLayer => m_layers[0];
    public IReadOnlyDictionary<string, (AnimatorParameterType type, float defaultValue)> Parameters => m_parameters;

    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        m_layers.Add(layer);
        return layer;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        m_parameters[name] = (type, defaultValue);
        return this;
    }

    /// <summary>Shortcut for the base layer.</summary>
    public AnimatorState AddState(string name, float length, bool loop = false, AnimationClipAsset? clip = null) =>
        BaseLayer.AddState(name, length, loop, clip);

    public AnimatorState AddState(AnimationClipAsset clip, bool loop = false) => BaseLayer.AddState(clip, loop);

    public AnimatorTransition AddTransition(string from, string to) => BaseLayer.AddTransition(from, to);
    public AnimatorTransition AddAnyStateTransition(string to) => BaseLayer.AddAnyStateTransition(to);
}
