namespace Engine;

/// <summary>
/// A prefab written as code: a named builder of an object tree. Awake and enable of the built
/// objects wait until the whole tree is built, so builders can configure components freely.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> m_build;

    public string Name { get; }

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        m_build = build;
    }

    public GameObject Instantiate(Transform? parent = null)
    {
        using (Lifecycle.Defer())
        {
            var go = m_build();
            try
            {
                Templates.RunBuildChecks(this, go);
            }
            catch
            {
                // Never woken: deactivated before the deferred awakes run, then removed.
                go.SetActive(false);
                GameObject.Destroy(go);
                throw;
            }
            if (parent is not null) go.Transform.SetParent(parent, false);
            return go;
        }
    }

    public override string ToString() => $"Template({Name})";
}
