using Engine;

namespace Orvane;

public static class ObjectExtension
{
    /// <summary>
    /// Builds the template as a child of <paramref name="parent"/>, keeping the template's own local placement;
    /// the copy itself (not its children) takes the parent's layer. Returns the copy's <typeparamref name="T"/>.
    /// </summary>
    public static T? AddChild<T>(this GameObject parent, Template template) where T : class
    {
        var copy = template.Instantiate(parent.Transform);
        copy.Layer = parent.Layer;
        return copy.GetComponent<T>();
    }

    public static T AddOrGetComponent<T>(this GameObject obj) where T : Component, new() =>
        obj.GetComponent<T>() ?? obj.AddComponent<T>();

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void Destroy(this GameObject obj) => GameObject.Destroy(obj);
}
