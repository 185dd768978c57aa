/*
 * Runs unit loads one after another and remembers the units it has loaded, so a later request
 * skips them. LoadAsync does the work for both Load forms, and ClearResource empties the units and
 * forgets them, which lets them be loaded again.
 */
using System.Collections;

namespace Orvane;

/// <summary>Loads lists of units once each, telling a loading screen when it starts and ends.</summary>
public sealed class ResourceLoader : ComponentSingleton<ResourceLoader>
{
    public event Action<string> OnLoading = _ => { };
    public event Action OnUnloading = () => { };

    private string m_text = "Loading...";
    private readonly List<ResourceUnit> m_resources = new();

    public string Text { get => m_text; set => m_text = value; }
    public IReadOnlyList<ResourceUnit> LoadedUnits => m_resources;

    public void Load(ResourceUnit unit, Action callback) => Load(new List<ResourceUnit> { unit }, callback);

    public void Load(List<ResourceUnit> units, Action callback) => StartSequence(LoadAsync(units, callback));

    public IEnumerator LoadAsync(List<ResourceUnit> units, Action callback)
    {
        OnLoading(m_text);
        foreach (var unit in units)
        {
            if (m_resources.Contains(unit))
                continue;
            yield return StartSequence(unit.LoadAsync());
            m_resources.Add(unit);
        }
        // Runs before OnUnloading, so listeners hear the end only after the callback has returned.
        callback();
        OnUnloading();
    }

    public void ClearResource()
    {
        foreach (var unit in m_resources)
            unit.Clear();
        m_resources.Clear();
    }

    public void Clear()
    {
        // Fresh no-op handlers drop the subscribers and keep the events non-null, since LoadAsync
        // raises them without a check.
        OnLoading = _ => { };
        OnUnloading = () => { };
        ClearResource();
    }
}
