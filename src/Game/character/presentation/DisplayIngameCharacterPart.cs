using Engine;

/// <summary>
/// The body's sprite renderers of one racer, filled from its character model; which face shows at a
/// time is the animator's business.
/// </summary>
public sealed class DisplayIngameCharacterPart
{
    public GameObject? DisplayObject;
    public SpriteRenderer? Body;
    public SpriteRenderer? NormalFace;
    public SpriteRenderer? JumpFace;
    public SpriteRenderer? AttackFace;
    public SpriteRenderer? DizzyFace;
    public SpriteRenderer? DashFace;
    public SpriteRenderer? Object;
    public SpriteRenderer? Squat;

    /// <summary>Puts the model's pictures on the parts; a type without a model clears them and logs.</summary>
    public bool Apply(CharacterType type, string racerName)
    {
        var model = CharacterModelSettings.I.GetModelByType(type);
        if (model is null)
        {
            Clear();
            Debug.LogWarning($"No character model for {type}; racer '{racerName}' is shown without its picture.");
            return false;
        }
        Set(Body, model.Body);
        Set(NormalFace, model.Face.Normal);
        Set(JumpFace, model.Face.Jump);
        Set(DizzyFace, model.Face.Dizzy);
        Set(DashFace, model.Face.Dash);
        Set(AttackFace, model.Face.Attack);
        Set(Object, model.Object);
        Set(Squat, model.Squat);
        return true;
    }

    public void Clear()
    {
        foreach (var r in new[] { Body, NormalFace, JumpFace, AttackFace, DizzyFace, DashFace, Object, Squat })
            if (r is not null) r.Sprite = null;
    }

    /// <summary>A sprite named by the model ("Sheet/Frame"); an unknown name leaves the part empty.</summary>
    private static void Set(SpriteRenderer? renderer, string spriteName)
    {
        if (renderer is null) return;
        renderer.Sprite = string.IsNullOrEmpty(spriteName) ? null : Resources.Load<Sprite>(spriteName);
    }
}
