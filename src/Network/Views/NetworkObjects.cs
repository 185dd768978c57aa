using System.Numerics;
using Engine;

namespace Network;

/// <summary>Network instantiation and destruction of template-built objects; every client builds the same object with the same view id.</summary>
public static class NetworkObjects
{
    private static NetworkService Service => NetworkService.Current;

    /// <summary>Builds the template here and on every client of the room, owned by the local player. Outside a room it is built locally only.</summary>
    public static GameObject? Instantiate(string templateName, Vector3 position, float rotation = 0f) => Create(templateName, position, rotation, roomObject: false);

    /// <summary>Master client: builds a room-owned object, controlled by whoever is master, surviving a change of master.</summary>
    public static GameObject? InstantiateRoomObject(string templateName, Vector3 position, float rotation = 0f) => Create(templateName, position, rotation, roomObject: true);

    private static GameObject? Create(string templateName, Vector3 position, float rotation, bool roomObject)
    {
        var template = Templates.Get(templateName);
        if (template == null)
        {
            Debug.LogError($"no template '{templateName}' to instantiate over the network");
            return null;
        }
        if (!Service.InRoom)
            return GameObject.Instantiate(template, position, rotation);
        var info = Service.Instantiate(templateName, position, rotation, roomObject);
        if (info == null)
        {
            Debug.LogWarning($"instantiation of '{templateName}' refused: {(roomObject ? "only the master client creates room objects" : "not in a room")}");
            return null;
        }
        return Build(template, info);
    }

    internal static GameObject? Spawn(NetworkObjectInfo info)
    {
        var template = Templates.Get(info.Template);
        if (template == null)
        {
            Debug.LogError($"remote object {info.ViewId} names an unknown template '{info.Template}'");
            return null;
        }
        return Build(template, info);
    }

    private static GameObject Build(Template template, NetworkObjectInfo info)
    {
        var go = GameObject.Instantiate(template, info.Position, info.Rotation);
        var view = go.GetComponent<NetworkView>() ?? go.AddComponent<NetworkView>();
        view.Assign(info.ViewId, info.OwnerActor, info.IsRoomObject, instantiated: true);
        return go;
    }

    /// <summary>Destroys an object here and, if it is network-instantiated, on every client.</summary>
    public static void Destroy(GameObject go)
    {
        var view = go.GetComponent<NetworkView>();
        if (view is { IsInstantiated: true })
            Service.Destroy(view.ViewId);
        GameObject.Destroy(go);
    }

    /// <summary>Master client: destroys every network-instantiated object of the room.</summary>
    public static void DestroyAll() => DestroyLocal(Service.DestroyAll());

    /// <summary>Destroys every object the local player owns, here and everywhere.</summary>
    public static void DestroyPlayerObjects() => DestroyLocal(Service.DestroyPlayerObjects());

    internal static void DestroyLocal(IEnumerable<int> viewIds)
    {
        foreach (int viewId in viewIds)
            if (NetworkView.Find(viewId) is { } view && !view.IsDestroyed)
                GameObject.Destroy(view.GameObject);
    }
}
