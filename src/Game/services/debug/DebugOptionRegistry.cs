using Engine;

/// <summary>The debug panel's option registry: the containers registered at start-up, listed by the panel in order.</summary>
public static class DebugOptionRegistry
{
    private static readonly List<IDebugOptionContainer> s_containers = new();

    static DebugOptionRegistry() => EngineLoop.Resetting += s_containers.Clear;

    public static IReadOnlyList<IDebugOptionContainer> Containers => s_containers;

    public static IEnumerable<DebugOption> Options => s_containers.SelectMany(c => c.Options);

    public static void AddOptionContainer(IDebugOptionContainer container)
    {
        if (!s_containers.Contains(container)) s_containers.Add(container);
    }

    public static DebugOption? Find(string name) => Options.FirstOrDefault(o => o.Name == name);
}
