/*
 * Fetches one template per enumeration value from the built-in templates and keeps them in a
 * dictionary that Get reads. Load fills it within the call, while LoadAsync fills it value by
 * value, so until it ends Get returns null for values not reached yet.
 */
using System.Collections;
using Engine;

namespace Orvane;

/// <summary>Built-in scene-object templates keyed by the values of an enumeration: "&lt;root&gt;/&lt;value&gt;".</summary>
public class BaseResource<T> where T : struct, Enum
{
    protected string m_root = "";
    protected Dictionary<T, Template?> m_templates = new();

    public BaseResource() { }

    public BaseResource(string root) => m_root = root;

    public void Load()
    {
        m_templates = new Dictionary<T, Template?>();
        // An empty root gives "/Value", which BuiltInResources trims to "Value".
        foreach (var value in EnumHelper.GetValues<T>())
            m_templates[value] = BuiltInResources.LoadTemplate(m_root + "/" + value);
    }

    public IEnumerator LoadAsync(Action? callback)
    {
        m_templates = new Dictionary<T, Template?>();
        foreach (var value in EnumHelper.GetValues<T>())
        {
            bool done = false;
            BuiltInResources.LoadTemplateAsync(m_root + "/" + value, loaded =>
            {
                m_templates[value] = loaded;
                done = true;
            });
            // Waiting here keeps the loads in sequence: the next value is requested only after the
            // callback has stored this one.
            while (!done)
                yield return null;
        }
        callback?.Invoke();
        yield return null;
    }

    public Template? Get(T value) => m_templates.GetValueOrDefault(value);

    public void Clear()
    {
        foreach (var key in m_templates.Keys.ToList())
            m_templates[key] = null;
        m_templates.Clear();
    }
}
