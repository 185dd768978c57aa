namespace Engine;

/// <summary>The template registry, filled at start-up and looked up by name.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> s_templates = new();
    private static readonly List<Action<Template, GameObject>> s_buildChecks = new();

    public static void Register(Template template) => s_templates[template.Name] = template;

    public static Template? Get(string name) => s_templates.GetValueOrDefault(name);

    public static bool Contains(string name) => s_templates.ContainsKey(name);

    public static IEnumerable<Template> All => s_templates.Values;

    /// <summary>
    /// Adds a check that every template build passes before any of the built objects wakes; a check that throws
    /// fails the build, and the half-built tree is thrown away.
    /// </summary>
    public static void AddBuildCheck(Action<Template, GameObject> check) => s_buildChecks.Add(check);

    internal static void RunBuildChecks(Template template, GameObject root)
    {
        foreach (var check in s_buildChecks) check(template, root);
    }

    internal static void Reset()
    {
        s_templates.Clear();
        s_buildChecks.Clear();
    }
}
