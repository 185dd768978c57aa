/*
 * Presents a newly won pet on the frame that UnlockView builds. Build creates the hidden hierarchy
 * once; Perform sets the picture and starts the entrance for one pet, and the base class calls
 * Apply when the player accepts it.
 */
using System.Numerics;
using Engine;

/// <summary>The presentation of a pet just bought or won by an advert.</summary>
public sealed class UnlockPetView : UnlockView
{
    public const string NAME = "UnlockPet";

    private Image? m_petSprite;
    private PetType m_petType;
    private UnlockCharacterAnimationEventController? m_animationEventController;

    public PetType PetType => m_petType;

    public static UnlockPetView Build(Transform parent)
    {
        var (root, stage, apply, leave, animator) = BuildFrame(parent, NAME, LocaleStringKey.NewPet);
        var view = root.GameObject.AddComponent<UnlockPetView>();
        view.m_petSprite = LobbyUi.Image(stage.Transform, "Pet", new Vector2(0.5f, 0.5f), new Vector2(420, 420), Vector2.Zero, Color.White);
        view.m_petSprite.PreserveAspect = true;
        view.m_petSprite.RaycastTarget = false;
        // The presentation's sounds, its hop played as the applied character's jump.
        view.m_animationEventController = root.GameObject.AddComponent<UnlockCharacterAnimationEventController>();
        view.Configure(apply, leave, animator);
        return view;
    }

    public void Perform(PetType type)
    {
        m_petType = type;
        // Read at each presentation and not in Build, since the current character may have changed
        // since the view was built.
        if (m_animationEventController is not null) m_animationEventController.CharacterType = GameManager.I.CharacterType;
        // A pet type without a model gives an empty sprite name, so the lookup does not
        // dereference null.
        if (m_petSprite is not null) m_petSprite.Sprite = LobbyUi.Sprite(PetModelSettings.I.GetModelByType(type)?.Sprite ?? "");
        Present();
    }

    public void OnApplyPetButtonClicked() => OnApplyButtonClicked();

    protected override void Apply() => GameManager.I.SetPetType(m_petType);
}
