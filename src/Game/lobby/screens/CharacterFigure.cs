using System.Numerics;
using Engine;

/// <summary>
/// A character drawn on a screen: its body, normal face and object layered in one square, and its pet
/// floating beside it at the pet's offset. A locked character is drawn as a black silhouette.
/// </summary>
public sealed class CharacterFigure
{
    /// <summary>A character picture is 128 pixels for 1.28 world units; a pet's offset is in world units.</summary>
    private const float PICTURE_WORLD_SIZE = 1.28f;
    private const float PET_SIZE_RATIO = 0.5f;

    private readonly float m_size;
    private readonly float m_petReach;

    private CharacterFigure(GameObject root, Image body, Image face, Image obj, GameObject petGroup, Image pet, float size, float petReach)
    {
        m_petReach = petReach;
        Root = root;
        Body = body;
        Face = face;
        Object = obj;
        PetGroup = petGroup;
        Pet = pet;
        m_size = size;
    }

    public GameObject Root { get; }
    public Image Body { get; }
    public Image Face { get; }
    public Image Object { get; }
    public GameObject PetGroup { get; }
    public Image Pet { get; }
    public CharacterType? Type { get; private set; }
    public PetType PetType { get; private set; }
    public bool IsAvailable { get; private set; } = true;

    /// <summary>
    /// Builds the figure (and its pet holder, hidden) as a square of <paramref name="size"/> pixels. <paramref name="petReach"/>
    /// scales the pet's offset and size, so a figure on a small card keeps its pet on the card.
    /// </summary>
    public static CharacterFigure Build(Transform parent, string name, Vector2 anchor, float size, Vector2 position, float petReach = 1f)
    {
        var holder = LobbyUi.Rect(parent, name, anchor, new Vector2(size, size), position);
        var figure = LobbyUi.Rect(holder.Transform, "Figure", new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        var body = Layer(figure.Transform, "Body", size);
        var face = Layer(figure.Transform, "Face", size);
        var obj = Layer(figure.Transform, "Object", size);
        float petSize = size * PET_SIZE_RATIO * Math.Clamp(petReach, 0.1f, 1f);
        var petGroup = LobbyUi.Rect(holder.Transform, "Pet", new Vector2(0.5f, 0.5f), new Vector2(petSize, petSize), Vector2.Zero);
        var pet = Layer(petGroup.Transform, "Sprite", petSize);
        petGroup.GameObject.SetActive(false);
        return new CharacterFigure(figure.GameObject, body, face, obj, petGroup.GameObject, pet, size, petReach);
    }

    private static Image Layer(Transform parent, string name, float size)
    {
        var image = LobbyUi.Image(parent, name, new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero, Color.White);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Shows the character's three pictures; an unknown type leaves the figure as it was and logs.</summary>
    public void SetCharacter(CharacterType type)
    {
        var model = CharacterModelSettings.I.GetModelByType(type);
        if (model is null)
        {
            Debug.LogWarning($"No character model for {type}; the figure keeps its picture.");
            return;
        }
        Root.SetActive(true);
        Type = type;
        Body.Sprite = LobbyUi.Sprite(model.Body);
        Face.Sprite = LobbyUi.Sprite(model.Face.Normal);
        Object.Sprite = LobbyUi.Sprite(model.Object);
    }

    /// <summary>The pet beside the character, at the pet's offset; none hides the holder.</summary>
    public void SetPet(PetType type)
    {
        PetType = type;
        var model = type == PetType.None ? null : PetModelSettings.I.GetModelByType(type);
        PetGroup.SetActive(model is not null);
        if (model is null) return;
        float pixelsPerUnit = m_size / PICTURE_WORLD_SIZE * m_petReach;
        PetGroup.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(model.Offset.X, model.Offset.Y) * pixelsPerUnit;
        Pet.Sprite = LobbyUi.Sprite(model.Sprite);
    }

    /// <summary>White pictures when the character can be chosen, a black silhouette when it is locked.</summary>
    public void SetAvailable(bool isAvailable)
    {
        IsAvailable = isAvailable;
        var tint = isAvailable ? Color.White : Color.Black;
        Body.Color = tint;
        Face.Color = tint;
        Object.Color = tint;
    }

    /// <summary>Hides the character and its pet (an empty place).</summary>
    public void Hide()
    {
        Root.SetActive(false);
        PetGroup.SetActive(false);
    }
}
