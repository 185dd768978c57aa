/// <summary>Who drives a racer.</summary>
public enum PlayerType
{
    Player = 0,
    Bot = 1,
    DebugPlayer = 2,
}
