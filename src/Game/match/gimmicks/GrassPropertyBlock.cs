using System.Numerics;

/// <summary>The per-patch values the grass and tree shading reads, under the names the materials use.</summary>
public sealed class GrassPropertyBlock
{
    public const string PLAYER_POSITION = "_MyPlayerPosition";
    public const string MAX_HEIGHT = "_MyMaxHeight";
    public const string TIME_STAMP = "_MyTimeStamp";

    private readonly Dictionary<string, Vector4> m_values = new();

    public void SetVector(string name, Vector4 value) => m_values[name] = value;
    public void SetFloat(string name, float value) => m_values[name] = new Vector4(value, 0f, 0f, 0f);
    public Vector4 GetVector(string name) => m_values.GetValueOrDefault(name);
    public float GetFloat(string name) => m_values.GetValueOrDefault(name).X;
    public bool Has(string name) => m_values.ContainsKey(name);
}
