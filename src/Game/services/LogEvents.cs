/// <summary>Short forms of the analytics records raised from many screens.</summary>
public static class LogEvents
{
    /// <summary>A tracked button: the member names of the screen and the button.</summary>
    public static void Click(GameView view, ButtonName button) => DomainEvents.Raise(new ButtonClickLogEvent(view.ToString(), button.ToString()));

    public static void Tutorial(TutorialProgress progress) => DomainEvents.Raise(new TutorialProgressLogEvent(progress));
}
