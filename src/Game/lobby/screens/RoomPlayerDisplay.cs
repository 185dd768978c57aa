using System.Numerics;
using Engine;

/// <summary>One player's card on the room and loading screens: the figure with its pet, the name, the host's crown and the own mark.</summary>
public sealed class RoomPlayerDisplay : Behaviour
{
    private GameObject? m_hostIcon;
    private GameObject? m_selfIcon;
    private Text? m_nameText;
    private CharacterFigure? m_displayCharacter;
    private GameObject? m_emptyMark;

    public CharacterFigure? Figure => m_displayCharacter;
    public Text? NameText => m_nameText;
    public GameObject? HostIcon => m_hostIcon;
    public GameObject? SelfIcon => m_selfIcon;
    public bool IsHost { set => m_hostIcon?.SetActive(value); }

    /// <summary>Builds a card of the given size; the figure takes most of it, the name sits at the bottom.</summary>
    public static RoomPlayerDisplay Build(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var panel = LobbyUi.Panel(parent, name, anchor, size, position);
        var card = panel.GameObject.AddComponent<RoomPlayerDisplay>();
        float figureSize = Math.Min(size.X * 0.78f, size.Y * 0.62f);
        // An empty place shows a faint egg, so a free seat reads as waiting rather than broken.
        var egg = LobbyUi.Sprite("UI/Icon_Egg");
        var mark = LobbyUi.Image(panel.Transform, "Empty", new Vector2(0.5f, 0.55f), new Vector2(figureSize * 0.45f, figureSize * 0.45f), Vector2.Zero,
            Color.White with { A = 0.3f }, egg);
        mark.PreserveAspect = true;
        mark.RaycastTarget = false;
        card.m_emptyMark = mark.GameObject;
        // The pet stays on the card: nearer and smaller than beside the big figure of the selection screen.
        card.m_displayCharacter = CharacterFigure.Build(panel.Transform, "Character", new Vector2(0.5f, 0.58f), figureSize, Vector2.Zero, petReach: 0.62f);
        var nameRect = LobbyUi.Rect(panel.Transform, "Name", new Vector2(0.5f, 0f), new Vector2(size.X - 24, 70), new Vector2(0, 52));
        card.m_nameText = UIBuilder.CreateText(nameRect.Transform, "Text", "", Math.Min(46f, size.X / 6.5f), UiStyle.Brown);
        card.m_nameText.Wrap = false;
        // Names come from other players: never read as markup.
        card.m_nameText.RichText = false;
        card.m_hostIcon = Icon(panel.Transform, "HostIcon", "UI/Icon_Crown", new Vector2(0f, 1f), new Vector2(46, -40));
        card.m_selfIcon = Icon(panel.Transform, "SelfIcon", "UI/Icon_Paw", new Vector2(1f, 1f), new Vector2(-46, -40));
        card.SetCharacterDisappear();
        return card;
    }

    private static GameObject Icon(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position)
    {
        var picture = LobbyUi.Sprite(sprite);
        var image = LobbyUi.Image(parent, name, anchor, new Vector2(64, 64), position, picture is null ? UiStyle.Yellow : Color.White, picture);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.GameObject.SetActive(false);
        return image.GameObject;
    }

    public void Display(RoomPlayerModel model, bool isShowingAvailable)
    {
        m_emptyMark?.SetActive(false);
        IsHost = model.IsHost;
        if (m_nameText is not null)
        {
            m_nameText.Value = Nickname.Cap(model.NickName);
            m_nameText.GameObject.SetActive(true);
        }
        m_selfIcon?.SetActive(model.IsSelf);
        SetDisplayCharacter(model.Type);
        SetPet(model.PetType);
        if (isShowingAvailable) SetCharacterAvailable(PlayerRecordManager.IsCharacterAvailable(model.Type));
    }

    public void SetDisplayCharacter(CharacterType type) => m_displayCharacter?.SetCharacter(type);

    public void SetPet(PetType type) => m_displayCharacter?.SetPet(type);

    public void SetCharacterAvailable(bool isAvailable) => m_displayCharacter?.SetAvailable(isAvailable);

    /// <summary>An empty place: no figure, pet, name or crown.</summary>
    public void SetCharacterDisappear()
    {
        m_displayCharacter?.Hide();
        m_emptyMark?.SetActive(true);
        m_nameText?.GameObject.SetActive(false);
        IsHost = false;
    }
}
