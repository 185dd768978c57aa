using Engine;

namespace Network;

/// <summary>
/// Ties the room service to the engine loop: polls it before anything else in the frame, writes the observed streams
/// of the views this client controls at the serialisation rate (each view's values that changed lately, see
/// <see cref="ObservedStateEncoder"/>), and flushes the sends at the end of the frame. Delivery pauses from a
/// synchronised level load until the scene is active, so objects land in the new scene.
/// </summary>
public sealed class NetworkSystem : IEngineSystem, INetworkCallbacks
{
    private readonly NetworkService m_service;
    private readonly WireWriter m_streamWriter = new(256);
    private readonly WireWriter m_entry = new(256);
    private readonly WireWriter m_record = new(256);
    private float m_lastSerialize = float.NegativeInfinity;
    private float m_lastFlush = float.NegativeInfinity;

    private NetworkSystem(NetworkService service)
    {
        m_service = service;
        service.RpcReceived += HandleRpc;
        service.ObjectInstantiated += HandleInstantiated;
        service.ObjectDestroyed += HandleDestroyed;
        service.StreamReceived += HandleStream;
        service.ObjectRefused += HandleRefused;
        service.AddCallbackTarget(this);
        service.LevelLoader = LoadLevel;
        service.CurrentSceneName = () => SceneManager.ActiveScene.Name;
    }

    private void HandleSceneLoaded(Scene scene) => m_service.IsMessageQueueRunning = true;

    public NetworkService Service => m_service;

    /// <summary>Makes <paramref name="service"/> the process-wide service and adds its system to the loop (once).</summary>
    public static NetworkSystem Install(NetworkService service)
    {
        NetworkService.Current = service;
        // One system per service: its event subscriptions must not be doubled when the loop is reset and installed again.
        if (s_installed?.m_service != service)
            s_installed = new NetworkSystem(service);
        if (EngineLoop.GetSystem<NetworkSystem>() != s_installed)
        {
            if (EngineLoop.GetSystem<NetworkSystem>() is { } other)
                EngineLoop.RemoveSystem(other);
            EngineLoop.AddSystem(s_installed);
        }
        service.IsMessageQueueRunning = true;
        // A loop reset forgets scene-load subscribers; subscribe again, once.
        SceneManager.SceneLoaded -= s_installed.HandleSceneLoaded;
        SceneManager.SceneLoaded += s_installed.HandleSceneLoaded;
        return s_installed;
    }

    private static NetworkSystem? s_installed;

    private void LoadLevel(string sceneName)
    {
        if (!SceneManager.IsRegistered(sceneName))
        {
            Debug.LogError($"the room asks for scene '{sceneName}', which this client does not have");
            return;
        }
        SceneManager.LoadScene(sceneName);
        m_service.IsMessageQueueRunning = false;
    }

    public void EarlyUpdate()
    {
        m_service.Poll();
    }

    public void LateStep()
    {
        if (!m_service.InRoom || m_service.SerializationRate <= 0)
            return;
        float now = Time.UnscaledTime;
        // A small tolerance keeps a 60/s rate at 60 frames per second from skipping frames on rounding.
        if (now - m_lastSerialize < 1f / m_service.SerializationRate - 0.002f)
            return;
        m_lastSerialize = now;
        bool any = false;
        foreach (var view in NetworkView.All)
        {
            // Id 0: an object built locally (outside a room or refused); nobody else has it.
            if (view.ViewId == 0 || view.ObservedComponents.Count == 0 || view.IsDestroyed || !view.GameObject.ActiveInHierarchy || !view.IsMine)
                continue;
            if (!any)
            {
                m_service.BeginStreamBatch(now);
                any = true;
            }
            var stream = NetworkStream.ForWriting(m_streamWriter, now);
            view.Write(stream);
            if (view.Encoder.Encode(m_streamWriter.Span, stream.FieldEnds, m_entry))
                m_service.AddStreamEntry(view.ViewId, m_entry.Span);
        }
        if (any)
            m_service.EndStreamBatch();
    }

    public void EndOfFrame()
    {
        float now = Time.UnscaledTime;
        if (m_service.SendRate > 0 && now - m_lastFlush < 1f / m_service.SendRate - 0.002f)
            return;
        m_lastFlush = now;
        m_service.Flush();
    }

    private static void HandleRpc(RpcEvent call)
    {
        if (NetworkView.Find(call.ViewId) is { IsDestroyed: false } view)
            view.Invoke(call);
        else
            Debug.LogWarning($"call {call.Method} for missing view {call.ViewId} dropped");
    }

    private static void HandleInstantiated(NetworkObjectInfo info)
    {
        if (NetworkView.Find(info.ViewId) is { IsDestroyed: false })
            return;
        NetworkObjects.Spawn(info);
    }

    private static void HandleDestroyed(int viewId) => NetworkObjects.DestroyLocal(new[] { viewId });

    private static void HandleRefused(int viewId, RoomErrorCode code, string message)
    {
        var view = NetworkView.Find(viewId);
        Debug.LogWarning($"the room refused object {viewId}{(view is null ? "" : $" ({view.GameObject.Name})")}: {message} It stays on this client only.");
        view?.MakeLocal();
    }

    private void HandleStream(int senderActor, float sentTime, int viewId, ReadOnlySpan<byte> entry)
    {
        if (NetworkView.Find(viewId) is not { IsDestroyed: false } view || view.IsMine || view.IsStale(senderActor, sentTime))
            return;
        try
        {
            if (!view.Decoder.Merge(entry, m_record))
                return;
            var stream = NetworkStream.ForReading(m_record.ToArray(), sentTime, senderActor);
            stream.PositionNear = view.Transform.Position;
            view.Read(stream);
        }
        catch (ProtocolException e)
        {
            Debug.LogWarning($"stream entry for view {viewId} dropped: {e.Message}");
        }
    }

    /// <summary>A player joined: every view this client streams sends all its values for a few sends.</summary>
    void INetworkCallbacks.OnPlayerEnteredRoom(NetworkPlayer player)
    {
        foreach (var view in NetworkView.All)
            if (view.ViewId != 0 && view.IsMine)
                view.Encoder.RequestFullState();
    }
}
