namespace Engine;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 while the scene's content is prepared;
/// the scene is built and activated only once <see cref="AllowSceneActivation"/> is true.
/// </summary>
public sealed class SceneLoadOperation
{
    internal const float READY_PROGRESS = 0.9f;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;

    internal int FramesPrepared { get; set; }

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
