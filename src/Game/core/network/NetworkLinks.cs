using Engine;

/// <summary>
/// The build check of networked objects: every networked rule component has the link that carries it on its own
/// object. The composition root runs it on every template the engine builds; scene builders run it on what they
/// build. A missing link fails the build with a message naming the template and the component.
/// </summary>
public static class NetworkLinks
{
    public static void CheckTemplate(Template template, GameObject root) => Check(root, $"template '{template.Name}'");

    /// <exception cref="InvalidOperationException">A networked rule component has no link.</exception>
    public static void Check(GameObject root, string builtBy)
    {
        foreach (var rule in root.GetComponentsInChildren<INetworkedRule>(includeInactive: true))
        {
            var component = (Component)rule;
            if (component.GameObject.GetComponents<NetworkLink>().Any(link => link.Serves(component))) continue;
            throw new InvalidOperationException(
                $"{builtBy}: {component.GetType().Name} on '{component.GameObject.Name}' is a networked rule component without its link; " +
                $"add the NetworkLink that carries it to the same object.");
        }
    }
}
