namespace Engine;

/// <summary>The template registry, filled at start-up and looked up by name.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> s_templates = new();

    public static void Register(Template template) => s_templates[template.Name] = template;

    public static Template? Get(string name) => s_templates.GetValueOrDefault(name);

    public static bool Contains(string name) => s_templates.ContainsKey(name);

    public static IEnumerable<Template> All => s_templates.Values;

    internal static void Reset() => s_templates.Clear();
}
