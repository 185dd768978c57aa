using Engine;

/// <summary>
/// The flying saucer of the troll kick: one picture swapped between its state frames, inactive
/// until a kick. "Animation_UFO_In" comes down and takes, "Animation_UFO_Out" drops and leaves.
/// </summary>
public static class UfoTemplate
{
    public const string NAME = "Ufo";
    public const int SORTING_ORDER = 200;

    public static (GameObject ufo, Animator animator) Build(Transform parent)
    {
        var root = new GameObject(NAME, parent);
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = RacerTemplates.RACER_SORTING_LAYER;
        renderer.SortingOrder = SORTING_ORDER;
        renderer.Sprite = Resources.Load<Sprite>("Props/Ufo_In");
        root.AddComponent<SpriteFrameTarget>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = CreateAnimatorController();
        root.SetActive(false);
        return (root, animator);
    }

    private static AnimatorController? s_controller;

    static UfoTemplate() => EngineLoop.Resetting += () => s_controller = null;

    public static AnimatorController CreateAnimatorController()
    {
        if (s_controller is not null) return s_controller;
        var c = new AnimatorController("Ufo");
        // The kick waits 1.8 s after coming in and 1 s after leaving; the frames fit those times.
        c.AddState(Frames(nameof(AnimationClip.Animation_UFO_In), 1.8f, (0f, "Props/Ufo_In"), (1.2f, "Props/Ufo_Take")), loop: false);
        c.AddState(Frames(nameof(AnimationClip.Animation_UFO_Out), 1f, (0f, "Props/Ufo_Drop"), (0.5f, "Props/Ufo_Out")), loop: false);
        c.BaseLayer.DefaultState = c.BaseLayer.FindState(nameof(AnimationClip.Animation_UFO_In));
        s_controller = c;
        return c;
    }

    private static AnimationClipAsset Frames(string state, float length, params (float, string)[] frames)
    {
        var clip = new AnimationClipAsset(state, length);
        clip.Add(new SpriteTrack("", frames));
        return clip;
    }
}
