/*
 * Keeps player and room properties in two in-memory dictionaries and passes scene loads and spawns
 * straight to the engine. Calls that would only affect other clients have empty bodies, and the
 * status members report fixed "not connected" values.
 */
using System.Numerics;
using Engine;

/// <summary>The room service of a client that is not connected: every call acts locally or not at all.</summary>
public sealed class OfflineRoomService : IRoomService
{
    private readonly Dictionary<string, object?> m_localProperties = new();
    private readonly Dictionary<string, object?> m_roomProperties = new();

    public bool IsConnected => false;
    public bool InRoom => false;
    /// <summary>
    /// Equal to MasterActorNumber, so comparing the two numbers holds true offline.
    /// </summary>
    public int LocalActorNumber => -1;
    public int MasterActorNumber => -1;
    public string RoomName => "";
    public int RoomPlayerCount => 0;
    public int SendRate { get; set; } = 30;
    public int SerializationRate { get; set; } = 10;
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>
    /// Handlers are dropped on subscription, as the event is never raised here.
    /// </summary>
    public event Action<string>? Disconnected
    {
        add { }
        remove { }
    }

    public IReadOnlyDictionary<string, object?> LocalPlayerProperties => m_localProperties;

    public void SetLocalPlayerProperties(IReadOnlyDictionary<string, object?> properties)
    {
        // Clearing first makes this a replacement, not a merge: keys missing from the new set
        // disappear. Don't pass in LocalPlayerProperties itself, which would be emptied before the
        // copy.
        m_localProperties.Clear();
        foreach (var (k, v) in properties) m_localProperties[k] = v;
    }

    public IReadOnlyDictionary<string, object?> RoomProperties => m_roomProperties;
    public void SetRoomProperty(string key, object? value) => m_roomProperties[key] = value;
    public void SetRoomOpenAndVisible(bool open, bool visible) { }
    public void LoadLevel(string sceneName) => SceneManager.LoadScene(sceneName);
    public void DestroyAllRoomObjects() { }
    public void DestroyPlayerObjects(int actorNumber) { }
    public void Disconnect() { }

    /// <summary>
    /// The roomObject flag is ignored, since nothing is shared.
    /// </summary>
    public GameObject Instantiate(Template template, Vector3 position, bool roomObject) =>
        GameObject.Instantiate(template, position);
}
