/// <summary>Physics and drawing layers by number.</summary>
public enum Layer
{
    Default = 0,
    UI = 5,
    PlayerTrigger = 6,
}
