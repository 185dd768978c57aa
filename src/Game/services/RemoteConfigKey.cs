/// <summary>The remote configuration's keys, and the environment development builds read.</summary>
public static class RemoteConfigKey
{
    /// <summary>The remote configuration environment of development builds (a server's "Environments" entry of this id).</summary>
    public const string DevelopmentEnv = "5e0c3a1d-7b2f-4c8e-9a6d-1f4b8e2c7d90";
    public const string MinimumVersion = "MinimumVersion";
    public const string LatestVersion = "LatestVersion";
    public const string ServerStatus = "ServerStatus";
    public const string MaintenanceMsg = "MaintenanceMsg";
}
