/*
 * Presents a newly unlocked character on the frame that UnlockView builds. Build creates the
 * hierarchy, still hidden, and wires the buttons; Perform then fills in one character, records the
 * unlock and starts the entrance, and it can run again for another character. The apply button is
 * handled by the base class, which calls back into Apply to make m_characterType the current
 * character.
 */
using System.Numerics;
using Engine;

/// <summary>The presentation of a character the player's records have just unlocked; it marks the unlock as shown.</summary>
public sealed class UnlockCharacterView : UnlockView
{
    public const string NAME = "UnlockCharacter";

    private CharacterFigure? m_displayCharacter;
    private UnlockCharacterAnimationEventController? m_animationEventController;
    private CharacterType m_characterType;

    public CharacterType CharacterType => m_characterType;
    public CharacterFigure Figure => m_displayCharacter!;

    public static UnlockCharacterView Build(Transform parent)
    {
        var (root, stage, apply, leave, animator) = BuildFrame(parent, NAME, LocaleStringKey.NewCharacter);
        var view = root.GameObject.AddComponent<UnlockCharacterView>();
        view.m_displayCharacter = CharacterFigure.Build(stage.Transform, "Character", new Vector2(0.5f, 0.5f), 520f, Vector2.Zero);
        view.m_animationEventController = root.GameObject.AddComponent<UnlockCharacterAnimationEventController>();
        view.Configure(apply, leave, animator);
        return view;
    }

    public void Perform(CharacterType type)
    {
        m_characterType = type;
        // Set before Present, because the entrance clip raises a Jump event at 0.7 seconds that is
        // looked up by this type.
        if (m_animationEventController is not null) m_animationEventController.CharacterType = type;
        SetDisplayCharacter(type);
        // Recorded before the entrance starts, so the status does not depend on how the view is
        // closed.
        PlayerRecordManager.SetCharacterConditionStatus(type, ConditionStatus.Unlocked);
        DomainEvents.Raise(new UnlockCharacterLogEvent(type, ResourceType.Unlock));
        Present();
    }

    public void SetDisplayCharacter(CharacterType characterType)
    {
        m_displayCharacter?.SetCharacter(characterType);
        m_displayCharacter?.SetAvailable(true);
    }

    public void OnApplyCharacterButtonClicked() => OnApplyButtonClicked();

    protected override void Apply() => GameManager.I.SetCharacterType(m_characterType);
}
