using System.Collections;

namespace Orvane;

/// <summary>
/// Units (or single types of units) loaded together. The synchronous <see cref="Load"/> and <see cref="Clear"/> go
/// over <see cref="Resource"/>; the asynchronous load goes over <see cref="PreResources"/>.
/// </summary>
public class ResourcePackage
{
    protected readonly List<ResourceDefine> m_resources = new();
    protected readonly List<ResourceDefine> m_preResources = new();

    public List<ResourceDefine> Resource => m_resources;
    public List<ResourceDefine> PreResources => m_preResources;
    public bool IsLoaded { get; protected set; }

    public virtual void Load()
    {
        foreach (var define in m_resources)
        {
            if (define.Type == ResourceUnit.All) define.Unit.Load();
            else define.Unit.Load(define.Type);
        }
        IsLoaded = true;
    }

    public IEnumerator LoadAsync(Action? callback)
    {
        IsLoaded = false;
        foreach (var define in m_preResources)
        {
            var routine = define.Type == ResourceUnit.All ? define.Unit.LoadAsync() : define.Unit.LoadAsync(define.Type, null);
            yield return SequenceManager.I!.Run(routine);
        }
        IsLoaded = true;
        callback?.Invoke();
    }

    public virtual void Clear()
    {
        foreach (var define in m_resources)
            define.Unit.Clear();
        IsLoaded = false;
    }
}
