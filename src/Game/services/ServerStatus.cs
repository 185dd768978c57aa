/// <summary>The state the operator puts the game's servers in (remote configuration "ServerStatus").</summary>
public enum ServerStatus
{
    Running = 0,
    Maintenance = 1,
    Transferring = 2,
}
