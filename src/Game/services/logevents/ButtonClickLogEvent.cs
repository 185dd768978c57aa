/// <summary>A button of note was pressed: the screen and the button by their member names (<see cref="GameView"/>, <see cref="ButtonName"/>).</summary>
public sealed class ButtonClickLogEvent : BaseLogEvent
{
    public string ViewName;
    public string ButtonName;

    public ButtonClickLogEvent(string viewName, string buttonName)
    {
        ViewName = viewName;
        ButtonName = buttonName;
    }
}
