/// <summary>Scenes; member names are the scene names.</summary>
public enum SceneType
{
    Splash = 0,
    Home = 1,
    Play = 2,
}
