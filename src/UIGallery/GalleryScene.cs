/*
 * Registers a demo scene and builds it from code in a fixed order: the world, then the canvas,
 * then, if the art sheets are registered, a pass that replaces the plain pictures. That last pass
 * shares no references with the builders; it finds their objects again by name, so it must run
 * after them and a renamed object has to be renamed in both places. Sprites missing from the
 * sheets leave the matching widget as it was built. Positions in the world share one ground line
 * near y = -3, so scenery, eggs and runner have to move together.
 */
using Engine;
using System.Numerics;
using P = UIGallery.GalleryPalette;

namespace UIGallery;

/// <summary>
/// A scene with every widget, English and Japanese text, sorted sprites and a camera that follows
/// a moving egg. Widgets carry stable names so tests can find them.
/// </summary>
public static class GalleryScene
{
    public const string NAME = "Gallery";

    /// <summary>
    /// Hands over only a callback, which ignores its argument; the objects come into being when
    /// Build runs.
    /// </summary>
    public static void Register() => SceneManager.Register(NAME, _ => Build());

    public static void Build()
    {
        var art = new GalleryArt();
        BuildWorld(art);
        BuildUI(art.Panel, art.Disc);
        if (art.HasSheets) ApplySheets(art);
    }

    private static void BuildWorld(GalleryArt art)
    {
        // Listed from back to front. The renderers here and in ApplyScenery refer to these layers
        // by text, so a renamed layer must be changed there too.
        SortingLayer.Define("Background", SortingLayer.DEFAULT, "Foreground", "Effect");
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = P.Sky;
        // Lets the virtual camera made at the end of this method steer this camera.
        camGo.AddComponent<CameraBrain>();

        // Scenery repeats along the course so the moving camera always has something to show.
        for (int i = -3; i < 12; i++)
        {
            // Runs from -21 to 77 in steps of 7. Hills are 11 wide, so neighbours overlap by 4 and
            // leave no gap.
            float x = i * 7f;
            // The remainder keeps the sign of i, so odd hills get order -1 left of zero (i = -3)
            // and 1 right of it (i = 3), while even ones stay at 0. All remain below the clouds'
            // order of 5.
            ShapeRenderer.Create($"Hill {i}", ShapeKind.Circle, new Vector2(x, -6f), new Vector2(11f, 8f), i % 2 == 0 ? P.Hill : P.HillDark, "Background", i % 2);
            var cloud = new GameObject($"Cloud {i}");
            // The remainder gives five heights, from 2.2 (i = -2) to 4.2 (i = 2), so the clouds do
            // not form a straight row.
            cloud.Transform.Position = new Vector3(x + 2.5f, 3.2f + (i % 3) * 0.5f, 0);
            foreach (var (dx, dy, d) in new[] { (0f, 0f, 1.6f), (0.9f, 0.25f, 1.3f), (-0.9f, 0.15f, 1.2f) })
            {
                // Offsets are relative to the cloud object, which is the parent, so moving the
                // cloud moves its three puffs.
                var puff = ShapeRenderer.Create("Puff", ShapeKind.Circle, new Vector2(dx, dy), new Vector2(d, d * 0.8f), P.Cloud, "Background", 5, cloud.Transform);
                puff.Alpha = 0.9f;
            }
        }
        // Centred at x = 30 and 120 wide, it covers -30 to 90, beyond both ends of the hills. Its
        // top edge is at -3.0; the grass strip covers that edge and ends at -2.95, the height on
        // which eggs and runner are placed.
        ShapeRenderer.Create("Ground", ShapeKind.Rectangle, new Vector2(30f, -4.5f), new Vector2(120f, 3f), P.Ground, SortingLayer.DEFAULT, 0);
        ShapeRenderer.Create("Grass", ShapeKind.Rectangle, new Vector2(30f, -3.05f), new Vector2(120f, 0.2f), P.Hill, SortingLayer.DEFAULT, 1);

        // Three eggs overlapping: the order in layer decides, not creation order.
        var colours = new (string name, byte r, byte g, byte b, int order)[] { ("Egg Back", 255, 214, 150, 0), ("Egg Front", 255, 250, 236, 2), ("Egg Middle", 250, 190, 120, 1) };
        for (int i = 0; i < colours.Length; i++)
        {
            var (name, r, g, b, order) = colours[i];
            var go = new GameObject(name);
            // Gives x = -0.6, 0 and 0.6 in list order. Egg Front is made second and sits in the
            // centre, yet its order of 2 puts it over Egg Middle, made after it with order 1.
            go.Transform.Position = new Vector3(-0.6f + i * 0.6f, -2.95f, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = GeneratedArt.Egg(96, 120, r, g, b);
            sr.SortingOrder = order;
            sr.FlipX = i == 1;
        }

        // The runner: a grouped character (body, eyes) sorted as one unit, followed by the virtual camera.
        var runner = new GameObject("Runner");
        runner.Transform.Position = new Vector3(0.5f, -2.95f, 0);
        var group = runner.AddComponent<SortingGroup>();
        // The layer is set on the group, so body and eyes need only orders relative to each other:
        // 0 for the body, 1 for the eyes.
        group.SortingLayerName = "Foreground";
        var body = new GameObject("Body", runner.Transform).AddComponent<SpriteRenderer>();
        body.Sprite = GeneratedArt.Egg(110, 136, 255, 200, 70);
        body.SortingOrder = 0;
        foreach (var ex in new[] { -0.18f, 0.12f })
        {
            var eye = ShapeRenderer.Create("Eye", ShapeKind.Circle, new Vector2(ex, 0.75f), new Vector2(0.14f, 0.2f), P.Ink, SortingLayer.DEFAULT, 1, runner.Transform);
            eye.SortingOrder = 1;
        }
        // The mover takes the position at its Start as the centre of its path, so the runner must
        // be placed before then. With the default range it swings between x = -0.7 and 1.7 and
        // hops up to 0.6 above the grass.
        runner.AddComponent<GalleryMover>();
        var label = new GameObject("Runner Name", runner.Transform).AddComponent<WorldText>();
        label.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        label.Value = "ひよこ丸";
        label.FontSize = 0.42f;
        label.Color = P.Field;
        label.OutlineColor = P.Ink;
        label.SortingLayerName = "Effect";
        // Order -1 keeps it behind the body. As a child of the runner it rises with each hop
        // instead of staying on the grass.
        var shadow = ShapeRenderer.Create("Runner Shadow", ShapeKind.Circle, new Vector2(0, 0.02f), new Vector2(1.1f, 0.25f), P.Shadow, SortingLayer.DEFAULT, -1, runner.Transform);
        shadow.SortingLayerName = SortingLayer.DEFAULT;

        var vcamGo = new GameObject("Follow Camera");
        var vcam = vcamGo.AddComponent<VirtualCamera>();
        // Follows the root object, not the body: ApplySheets destroys the body and eyes but keeps
        // the root, so the camera does not lose its target.
        vcam.Follow = runner.Transform;
        vcam.OrthographicSize = 5f;
        // Aims to the right of and above the runner's origin, which lies at its feet, so the view
        // is not centred on the ground.
        vcam.TrackedOffset = new Vector2(1.3f, 2.2f);
        vcam.DeadZone = new Vector2(0.15f, 0.3f);
        vcam.Priority = 10;
    }

    private static void BuildUI(Sprite panel, Sprite disc)
    {
        UIBuilder.CreateEventSystem();
        var canvas = UIBuilder.CreateCanvas("Gallery Canvas");
        var root = canvas.Transform;

        // Title bar.
        var bar = UIBuilder.CreateImage(root, "TitleBar", new Vector2(0.5f, 1f), new Vector2(1840, 110), new Vector2(0, -30), P.Panel, panel, ImageType.Sliced);
        // Colours inside text markup are written out, here the same value as YolkDark. A change in
        // GalleryPalette does not reach them, nor those in the result lines and the notice.
        var title = UIBuilder.CreateText(bar.Transform, "Title", "Yolk Rush  <color=#E0891A>UI Gallery</color>", 60, P.Ink, TextAnchor.MiddleLeft);
        // Moves only the left edge of the text box inwards by 40; the coin text below does the
        // same on the right with a negative OffsetMax.
        title.RectTransform.OffsetMin = new Vector2(40, 0);
        title.Wrap = false;
        var coins = UIBuilder.CreateImage(bar.Transform, "CoinIcon", new Vector2(1f, 0.5f), new Vector2(64, 64), new Vector2(-300, 0), P.Yolk, disc);
        // With a centred pivot the offset of -300 places the coin's middle, not its edge, measured
        // from the bar's right side.
        coins.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var coinText = UIBuilder.CreateText(bar.Transform, "CoinText", "12,480", 52, P.Ink, TextAnchor.MiddleRight);
        coinText.RectTransform.OffsetMax = new Vector2(-40, 0);

        BuildMenuPanel(root, panel, disc);
        BuildListPanel(root, panel);
        BuildHud(root, panel, disc);
    }

    private static void BuildMenuPanel(Transform root, Sprite panel, Sprite disc)
    {
        var menu = UIBuilder.CreateImage(root, "MenuPanel", new Vector2(0f, 0.5f), new Vector2(620, 660), new Vector2(40, 70), P.Panel, panel, ImageType.Sliced);
        menu.RectTransform.Pivot = new Vector2(0, 0.5f);
        var heading = UIBuilder.CreateText(menu.Transform, "MenuHeading", "Play / あそぶ", 48, P.Ink, TextAnchor.UpperCenter);
        heading.RectTransform.OffsetMax = new Vector2(0, -28);

        // The column is laid out by hand from the panel's top edge: buttons are 96 high and start
        // 112 apart (104, 216, 328), leaving gaps of 16. The pivot is moved to the top so that
        // each offset means the button's upper edge. A new row means shifting everything below it.
        var quick = UIBuilder.CreateButton(menu.Transform, "QuickPlayButton", "Quick Play", new Vector2(0.5f, 1f), new Vector2(520, 96), new Vector2(0, -104), P.Yolk, P.Ink, panel, 46);
        quick.RectTransform().Pivot = new Vector2(0.5f, 1f);
        var create = UIBuilder.CreateButton(menu.Transform, "CreateRoomButton", "Create Room / へやをつくる", new Vector2(0.5f, 1f), new Vector2(520, 96), new Vector2(0, -216), P.Teal, P.Field, panel, 38);
        create.RectTransform().Pivot = new Vector2(0.5f, 1f);
        var join = UIBuilder.CreateButton(menu.Transform, "JoinRoomButton", "Join (offline)", new Vector2(0.5f, 1f), new Vector2(520, 96), new Vector2(0, -328), P.Berry, P.Field, panel, 40);
        join.RectTransform().Pivot = new Vector2(0.5f, 1f);
        join.Interactable = false;

        var field = UIBuilder.CreateInputField(menu.Transform, "RoomCodeField", "Room code (3 digits)", new Vector2(0.5f, 1f), new Vector2(520, 84), new Vector2(0, -444), P.Field, P.Ink, panel, 38);
        field.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
        // The preset value below has exactly three characters, so it must change if the limit gets
        // smaller.
        field.CharacterLimit = 3;
        field.Value = "427";
        // Has to sit on the same object as the field, because it looks the InputField up on its
        // own object.
        field.GameObject.AddComponent<GalleryFocus>();

        var label = UIBuilder.CreateText(menu.Transform, "VolumeLabel", "Music", 36, P.InkSoft, TextAnchor.MiddleLeft);
        // Bottom at 36 and 60 high puts the label's middle at 66, the height given to the slider,
        // whose pivot is its vertical middle. The label ends at x = 210 and the slider starts at
        // 220.
        label.RectTransform.Place(new Vector2(0, 0), new Vector2(160, 60), new Vector2(50, 36), new Vector2(0, 0));
        var slider = UIBuilder.CreateSlider(menu.Transform, "VolumeSlider", new Vector2(0, 0), new Vector2(330, 24), new Vector2(220, 66), P.PanelEdge with { A = 0.5f }, P.Yolk, P.YolkDark, panel);
        slider.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        slider.Value = 0.65f;
    }

    private static void BuildListPanel(Transform root, Sprite panel)
    {
        var lines = new[]
        {
            "<color=#E0891A>1st</color>  Hen Hurricane — 00:41.2",
            "<color=#8A6A55>2nd</color>  ひよこ丸 — 00:43.9",
            "<color=#8A6A55>3rd</color>  Sunny Side — 00:47.0",
            "<color=#8A6A55>4th</color>  Bot たまご — 00:52.5",
            "Grab the egg and reach the goal!",
            "たまごを持ってゴールを目指せ！",
            "Punch, dash and squat to win.",
            "パンチとダッシュでたまごをうばおう。",
            "<color=#2BB3A3>Tip:</color> a stunned holder drops the egg.",
            "<color=#E8505B>注意:</color> UFOに気をつけて！",
            "Bounce pads launch you high.",
            "オイルの上ではすべるよ。",
        };
        // The content height follows the number of lines: 12 rows of 78 plus 20 make 956, against
        // a view of 560, so the list can scroll. The 78 is repeated in the row offsets and the
        // starting scroll and must change in all three.
        var scroll = UIBuilder.CreateScrollView(root, "ResultsScroll", new Vector2(1f, 0.5f), new Vector2(720, 560), new Vector2(-40, 80), P.Panel, lines.Length * 78 + 20, panel);
        scroll.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 0.5f);
        for (int i = 0; i < lines.Length; i++)
        {
            // The width of -24 only makes sense with the anchors set next, which stretch the row
            // across the content: it then means 24 less than the content's width, 12 on each side.
            // Each 70-high row leaves 8 of its 78 step as a gap.
            var row = UIBuilder.CreateImage(scroll.Content!.Transform, $"Row {i}", new Vector2(0.5f, 1f), new Vector2(-24, 70), new Vector2(0, -10 - i * 78), i % 2 == 0 ? P.Field : P.RowAlt, panel, ImageType.Sliced);
            row.RectTransform.AnchorMin = new Vector2(0, 1);
            row.RectTransform.AnchorMax = new Vector2(1, 1);
            row.RectTransform.Pivot = new Vector2(0.5f, 1f);
            row.RaycastTarget = true;
            var t = UIBuilder.CreateText(row.Transform, "Text", lines[i], 34, P.Ink, TextAnchor.MiddleLeft);
            t.RectTransform.OffsetMin = new Vector2(24, 0);
            t.Wrap = false;
        }
        // One and a half row steps, 117 units, so the list starts part of the way through a row
        // and shows its clipping. The rows allow up to 396.
        scroll.MoveBy(new Vector2(0, 78 * 1.5f));
        var wrapped = UIBuilder.CreateImage(root, "InfoPanel", new Vector2(1f, 0f), new Vector2(720, 210), new Vector2(-40, 40), P.Panel, panel, ImageType.Sliced);
        wrapped.RectTransform.Pivot = new Vector2(1, 0);
        var body = UIBuilder.CreateText(wrapped.Transform, "WrappedText",
            "Only the racer who enters the goal holding the egg wins. ゴールにたまごを持って入ったレーサーだけが勝ち！", 32, P.Ink, TextAnchor.MiddleLeft);
        body.RectTransform.OffsetMin = new Vector2(28, 16);
        body.RectTransform.OffsetMax = new Vector2(-28, -16);
    }

    private static void BuildHud(Transform root, Sprite panel, Sprite disc)
    {
        // A fade group: the notice banner shows at 85 % as a whole.
        var notice = UIBuilder.CreateImage(root, "NoticeBanner", new Vector2(0.5f, 1f), new Vector2(520, 80), new Vector2(-150, -170), P.Ink, panel, ImageType.Sliced);
        var fade = notice.GameObject.AddComponent<CanvasGroup>();
        fade.Alpha = 0.85f;
        // Pointer input passes through the banner to whatever lies beneath it.
        fade.BlocksRaycasts = false;
        UIBuilder.CreateText(notice.Transform, "NoticeText", "<color=#FFB627>Ready?</color>  よーい…", 42, P.Field);

        var stick = UIBuilder.CreateJoystick<FloatingJoystick>(root, "Joystick", new Vector2(0, 0), new Vector2(0.3f, 0.25f), 190, P.Ink with { A = 0.35f }, P.Field with { A = 0.9f }, disc);

        var attack = UIBuilder.CreateImage(root, "AttackButton", new Vector2(0.5f, 0f), new Vector2(160, 160), new Vector2(-110, 40), P.Berry, disc);
        attack.RectTransform.Pivot = new Vector2(0.5f, 0f);
        // The button is put together by hand on a disc image, and the image is named as the
        // graphic that shows its states. ApplySheets later swaps the sprite on this same image.
        attack.GameObject.AddComponent<Button>().TargetGraphic = attack;
        var cool = UIBuilder.CreateImage(attack.Transform, "AttackCooldown", new Vector2(0.5f, 0.5f), new Vector2(160, 160), Vector2.Zero, P.Ink with { A = 0.45f }, disc);
        // The fill method and amount below take effect only for a filled image; here 35 % of the
        // circle is covered.
        cool.Type = ImageType.Filled;
        cool.FillMethod = FillMethod.Radial360;
        cool.FillAmount = 0.35f;
        // The overlay is as large as the button and lies over it, so it would otherwise take the
        // presses meant for the button.
        cool.RaycastTarget = false;
        UIBuilder.CreateText(attack.Transform, "AttackLabel", "PUNCH", 34, P.Field).Wrap = false;

        // Mirrors the attack button about the screen's middle: at offsets of 110 and 160 wide, the
        // two leave 60 between them.
        var dash = UIBuilder.CreateImage(root, "DashButton", new Vector2(0.5f, 0f), new Vector2(160, 160), new Vector2(110, 40), P.Teal, disc);
        dash.RectTransform.Pivot = new Vector2(0.5f, 0f);
        dash.GameObject.AddComponent<Button>().TargetGraphic = dash;
        UIBuilder.CreateText(dash.Transform, "DashLabel", "DASH", 34, P.Field).Wrap = false;

        var gaugeBack = UIBuilder.CreateImage(root, "DashGauge", new Vector2(0.5f, 0f), new Vector2(380, 30), new Vector2(0, 220), P.Ink with { A = 0.4f }, panel, ImageType.Sliced);
        gaugeBack.RectTransform.Pivot = new Vector2(0.5f, 0f);
        // Smaller than its back by 8 each way, which leaves a border of 4 all round. It has no
        // sprite, and the fill shows 70 % of its width.
        var gauge = UIBuilder.CreateImage(gaugeBack.Transform, "DashGaugeFill", new Vector2(0.5f, 0.5f), new Vector2(372, 22), Vector2.Zero, P.Yolk, null, ImageType.Filled);
        gauge.FillMethod = FillMethod.Horizontal;
        gauge.FillAmount = 0.7f;
        gauge.RaycastTarget = false;
        stick.RestPosition = new Vector2(160, 130);
    }

    /// <summary>
    /// For widgets that offer no RectTransform of their own. The exclamation mark only quiets the
    /// compiler: a component without one fails at the caller's next access.
    /// </summary>
    private static RectTransform RectTransform(this Component c) => c.GetComponent<RectTransform>()!;

    /// <summary>Sky, parallax layers and ground from the sheets, tiled along the course, instead of shapes.</summary>
    private static void ApplyScenery()
    {
        // Checked before anything is destroyed, so without the ground or the sky sprite the shapes
        // stay. The other layers are optional and are skipped one by one in Tiled.
        if (GalleryArt.Sheet("Tiles/Meadow_Ground_Top") is null || GalleryArt.Sheet("Backgrounds/Meadow_Sky") is null) return;
        // The result is copied to a list because the loop destroys objects while walking it. Hills
        // are matched by prefix since their names carry a number; the runner's eyes and shadow are
        // shapes too but match none of the names and stay.
        foreach (var go in GameObject.FindObjectsOfType<ShapeRenderer>().Select(r => r.GameObject).Distinct().ToList())
            if (go.Name.StartsWith("Hill") || go.Name is "Ground" or "Grass" or "Puff") GameObject.Destroy(go);
        void Tiled(string name, string sprite, float y, float height, string layer, int order)
        {
            if (GalleryArt.Sheet(sprite) is not { } s) return;
            var go = new GameObject(name);
            // Same centre and width as the shape ground, so the tiled layers cover the same course
            // from -30 to 90.
            go.Transform.Position = new Vector3(30f, y, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = s;
            sr.DrawMode = SpriteDrawMode.Tiled;
            sr.Size = new Vector2(120f, height);
            sr.SortingLayerName = layer;
            sr.SortingOrder = order;
        }
        Tiled("Sky", "Backgrounds/Meadow_Sky", 0.5f, 5.12f, "Background", -20);
        Tiled("Far Hills", "Backgrounds/Meadow_Far", -3.3f, 3.2f, "Background", -10);
        Tiled("Near Hills", "Backgrounds/Meadow_Near", -3.2f, 2.24f, "Background", -8);
        Tiled("Ground Top", "Tiles/Meadow_Ground_Top", -3.0f, 0.64f, SortingLayer.DEFAULT, 1);
        Tiled("Ground Fill", "Tiles/Meadow_Ground_Fill", -5.0f, 3.2f, SortingLayer.DEFAULT, 0);
    }

    /// <summary>Swaps the code-made pictures for the art sheets' sprites, object by object.</summary>
    private static void ApplySheets(GalleryArt art)
    {
        void Use(string objectPath, string sprite, bool sliced, Color? tint = null)
        {
            // "Parent/Child" paths pick one of several objects sharing a name.
            var parts = objectPath.Split('/', 2);
            // Only the first slash splits the path: "Joystick/Background/Handle" finds "Joystick"
            // in the scene, then "Background/Handle" beneath it.
            var go = GameObject.Find(parts[0]);
            if (parts.Length == 2) go = go?.Transform.Find(parts[1])?.GameObject;
            // A missing object, image or sprite ends the call before any change, so a widget is
            // never half converted.
            if (go?.GetComponent<Image>() is not { } img || GalleryArt.Sheet(sprite) is not { } s) return;
            img.Sprite = s;
            // Slicing needs a sprite with a border. Otherwise a filled image stays filled, so its
            // amount still counts, and anything else is drawn plain, even if it was sliced before.
            img.Type = sliced && s.HasBorder ? ImageType.Sliced : img.Type == ImageType.Filled ? ImageType.Filled : ImageType.Simple;
            img.Color = tint ?? Color.White;
        }
        Use("QuickPlayButton", "UI/Button_Yellow", true);
        Use("CreateRoomButton", "UI/Button_Blue", true);
        Use("JoinRoomButton", "UI/Button_Red", true);
        Use("AttackButton", "UI/Button_Round_Punch", false);
        Use("DashButton", "UI/Button_Round_Dash", false);
        Use("CoinIcon", "UI/Icon_Coin", false);
        Use("Joystick/Background", "UI/Joystick_Background", false);
        Use("Joystick/Background/Handle", "UI/Joystick_Handle", false);
        foreach (var label in new[] { "AttackLabel", "DashLabel" })
            GameObject.Find(label)?.SetActive(false);
        // Comes before the return below, so the scenery does not depend on the character sprites.
        ApplyScenery();
        var runner = GameObject.Find("Runner");
        // Without the body sprite the method ends here, and both the code-made runner and the
        // code-made eggs stay.
        if (runner is null || GalleryArt.Sheet("Characters/Chicken_Body") is null) return;
        // The runner becomes a character: body, face and held object sorted as one group.
        foreach (var child in runner.Transform.Children.ToArray())
            if (child.GameObject.Name is "Body" or "Eye") GameObject.Destroy(child.GameObject);
        // Counts only the parts that are found: body 0, face 1, object 2, or object 1 when the
        // face is missing. The shadow at -1 stays behind them all.
        int order = 0;
        foreach (var part in new[] { "Chicken_Body", "Chicken_Face_Normal", "Chicken_Object" })
        {
            if (GalleryArt.Sheet("Characters/" + part) is not { } s) continue;
            var sr = new GameObject(part, runner.Transform).AddComponent<SpriteRenderer>();
            sr.Sprite = s;
            sr.SortingOrder = order++;
            sr.Transform.LocalPosition = new Vector3(0, 0.58f, 0);
            // The negative x scale mirrors the part left to right. Every part gets the same scale
            // and offset, so they stay aligned.
            sr.Transform.LocalScale = new Vector3(-1.6f, 1.6f, 1);
        }
        foreach (var egg in new[] { "Egg Back", "Egg Middle", "Egg Front" })
            if (GameObject.Find(egg)?.GetComponent<SpriteRenderer>() is { } sr && GalleryArt.Sheet("Props/Egg_Loop_0") is { } e)
            {
                sr.Sprite = e;
                // Closer together than the code-made eggs, so the overlap (and its order) shows.
                var p = sr.Transform.LocalPosition;
                // Shrinks the distance from the leftmost egg to 60 %: x = -0.6, 0 and 0.6 become
                // -0.6, -0.24 and 0.12. The eggs are also raised by 0.45, while their sorting
                // orders stay as built.
                sr.Transform.LocalPosition = new Vector3(-0.6f + (p.X + 0.6f) * 0.6f, p.Y + 0.45f, p.Z);
            }
    }
}
