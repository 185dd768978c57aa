/*
 * Supplies shared room and scene defaults, loaded on first use; GameManager.AutoAssignBot passes
 * DefaultMaxPlayers on as the room size when adding bots.
 */
using Orvane;

/// <summary>Scene names and room parameters.</summary>
public sealed class NetworkSettings : SettingsSingleton<NetworkSettings>
{
    public int RoomCodeLength = 3;
    public byte DefaultMaxPlayers = 4;
    public bool DebugMode = true;
    public string HomeSceneName = "Home";
    public string PlaySceneName = "Play";
    public string DefaultUserName = "YOU";

    public override string AssetPath() => "Settings/NetworkSettings";
}
