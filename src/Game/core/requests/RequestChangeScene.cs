/// <summary>Change to the named scene.</summary>
public sealed class RequestChangeScene : RxEvent
{
    public string SceneName { get; set; } = "";
}
