/// <summary>Music tracks.</summary>
public enum BGM
{
    /// <summary>
    /// Zero, so SandboxScene.Music reads None until PlayMusic is first called.
    /// </summary>
    None = 0,
    Ingame = 1,
    Lobby = 2,
    Tamblo = 3,
    Light = 4,
}
