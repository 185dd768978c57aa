/*
 * Builds the panel's object tree in code and hands its parts to an InputUIController. Build places
 * it under a given canvas, while the template builds it without a parent, to be placed when
 * instantiated. Both go through BuildPanel, which creates the joystick, then the buttons, then the
 * overlays parented to them, and binds the widgets last. A missing button or joystick handle
 * sprite is tolerated.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The play scene's input panel under a canvas: the floating joystick on the left, the punch, jump and
/// dash buttons on the right, the punch cool-down sweep over the punch button and the dash gauge around
/// the dash button.
/// </summary>
public static class InputPanelTemplate
{
    public const string NAME = "UI_InputPanel";
    private const float BUTTON = 190f;

    /// <summary>Registered as the play scene's "Templates/UI/UI_InputPanel"; instantiate it under a canvas.</summary>
    public static Template CreateTemplate() => new(PlayScene.INPUT_PANEL_TEMPLATE, () => BuildPanel(null).GameObject);

    public static InputUIController Build(Transform canvas) => BuildPanel(canvas);

    private static InputUIController BuildPanel(Transform? canvas)
    {
        var root = new GameObject(NAME, canvas).AddComponent<RectTransform>();
        root.Stretch(0f, 0f, 0f, 0f);
        var panel = root.GameObject.AddComponent<InputUIController>();

        var stick = UIBuilder.CreateJoystick<JoystickController>(root.Transform, "Joystick", new Vector2(0f, 0f), new Vector2(0.5f, 0.6f), 260f,
            new Color(1f, 1f, 1f, 0.45f), new Color(1f, 1f, 1f, 0.9f), Resources.Load<Sprite>("UI/Joystick_Background"));
        // The handle keeps the look CreateJoystick gave it when either the sprite or the handle's
        // image is missing.
        if (Resources.Load<Sprite>("UI/Joystick_Handle") is { } handle && stick.Handle?.GetComponent<Image>() is { } handleImage) handleImage.Sprite = handle;
        panel.Joystick = stick;
        panel.JoystickObject = stick.GameObject;

        var group = UIBuilder.CreateStretched(root.Transform, "InputButtonGroup");
        panel.InputButtonGroup = group.GameObject;
        // Offsets run from the bottom-right corner, so a negative x moves a button left into the
        // panel.
        var attack = RoundButton(group.Transform, "AttackButton", "Punch", new Vector2(-420f, 150f));
        var jump = RoundButton(group.Transform, "JumpButton", "Jump", new Vector2(-180f, 260f));
        var dash = RoundButton(group.Transform, "DashButton", "Dash", new Vector2(-190f, 40f));

        var cooldown = Sweep(attack.Transform, "AttackCoolDown", new Color(0f, 0f, 0f, 0.55f), 1f);
        // At 1.15 times the button's 190 units the gauge is 218.5 wide, so about 14 units show as
        // a ring on each side.
        var gauge = Sweep(dash.Transform, "DashCharge", new Color(1f, 0.85f, 0.2f, 0.65f), 1.15f);
        gauge.Transform.SetSiblingIndex(0);

        var ready = UIBuilder.CreateImage(dash.Transform, "DashReady", new Vector2(0.5f, 0.5f), new Vector2(BUTTON * 1.3f, BUTTON * 1.3f), Vector2.Zero,
            new Color(1f, 0.95f, 0.4f, 0.5f), Resources.Load<Sprite>("UI/Badge"));
        ready.RaycastTarget = false;
        // Taking index 0 after the gauge did leaves the order as ready glow, gauge, then the
        // button's other children.
        ready.Transform.SetSiblingIndex(0);
        ready.GameObject.SetActive(false);

        // Set before BindWidgets, which fills in the dash button object only when it is still
        // null.
        panel.DashButtonObject = dash.GameObject;
        panel.DashReadyGroup = ready.GameObject;
        panel.BindWidgets(attack, jump, dash, cooldown, gauge);
        return panel;
    }

    private static Button RoundButton(Transform parent, string name, string label, Vector2 position)
    {
        // The label doubles as the sprite's name, so "Jump" loads UI/Button_Round_Jump. Without a
        // sprite the button shows the label on a plain colour; with one the text is empty and the
        // tint is white, which leaves the picture's colours unchanged.
        var sprite = Resources.Load<Sprite>("UI/Button_Round_" + (label == "Punch" ? "Punch" : label));
        var button = UIBuilder.CreateButton(parent, name, sprite is null ? label : "", new Vector2(1f, 0f), new Vector2(BUTTON, BUTTON), position,
            sprite is null ? new Color(0.95f, 0.75f, 0.3f) : Color.White, new Color(0.2f, 0.15f, 0.1f), sprite, 36f);
        return button;
    }

    private static Image Sweep(Transform parent, string name, Color color, float scale)
    {
        var image = UIBuilder.CreateImage(parent, name, new Vector2(0.5f, 0.5f), new Vector2(BUTTON * scale, BUTTON * scale), Vector2.Zero, color, Resources.Load<Sprite>("UI/Badge"));
        image.Type = Engine.ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0f;
        // The sweep covers its button, so it must not take the pointer or the button would miss
        // its presses.
        image.RaycastTarget = false;
        return image;
    }
}
