namespace Engine;

/// <summary>Registers timelines in the resources under "Timelines/&lt;name&gt;", where loaders find them by name.</summary>
public static class Timelines
{
    public const string PATH = "Timelines/";

    public static void Register(TimelineAsset timeline) => Resources.Register(PATH + timeline.Name, () => timeline);

    public static TimelineAsset? Load(string name) => Resources.Load<TimelineAsset>(PATH + name);
}
