/*
 * Builds a dark panel holding a padlock icon and one line of text. Build returns it inactive, and
 * Perform only replaces the text, so the caller has to activate the panel itself.
 */
using System.Numerics;
using Engine;

/// <summary>How a locked character is unlocked: a padlock and the condition with the player's progress ("Play 2/3 races").</summary>
public sealed class LockConditionDisplay : Behaviour
{
    private Text? m_condition;

    public string Condition => m_condition?.Value ?? "";

    public static LockConditionDisplay Build(Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var panel = LobbyUi.Image(parent, "LockCondition", anchor, size, position, Color.White, LobbyUi.Sprite("UI/Panel_Dark"), Engine.ImageType.Sliced);
        panel.RaycastTarget = false;
        var lockSprite = LobbyUi.Sprite("UI/Icon_Lock");
        // Icon measures scale with the panel height: a height of 100 gives a 70 by 70 icon offset
        // by 55. Without the sprite, the plain image is tinted yellow.
        var icon = LobbyUi.Image(panel.Transform, "Lock", new Vector2(0f, 0.5f), new Vector2(size.Y * 0.7f, size.Y * 0.7f),
            new Vector2(size.Y * 0.55f, 0), lockSprite is null ? UiStyle.Yellow : Color.White, lockSprite);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // Narrowed and shifted right to clear the icon: a 400 by 100 panel gives text 280 wide,
        // offset by 45.
        var textRect = LobbyUi.Rect(panel.Transform, "Condition", new Vector2(0.5f, 0.5f), new Vector2(size.X - size.Y * 1.2f, size.Y), new Vector2(size.Y * 0.45f, 0));
        var display = panel.GameObject.AddComponent<LockConditionDisplay>();
        display.m_condition = UIBuilder.CreateText(textRect.Transform, "Text", "", Math.Min(44f, size.Y * 0.42f), UiStyle.Cream);
        display.m_condition.Wrap = false;
        panel.GameObject.SetActive(false);
        return display;
    }

    public void Perform(CharacterType type)
    {
        if (m_condition is not null) m_condition.Value = PlayerRecordManager.GetRequiredConditionMessage(type);
    }
}
