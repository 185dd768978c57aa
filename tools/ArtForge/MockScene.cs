/*
 * Composes two fixed 1280x720 pictures, a race and an ending, from frames of already built sheets.
 * Render and RenderEnding each make a fresh instance, run one draw method and hand over its
 * canvas. The draw methods place frames through Put, and whole racers through Racer, which itself
 * calls Put. Later calls cover earlier ones, so the order of the lines is the depth order, from
 * background to interface.
 */
using ArtForge.Art;
using ArtForge.Atlas;
using ArtForge.Raster;

namespace ArtForge;

/// <summary>A 1280x720 race moment put together from the sheets, to judge the art at game scale.</summary>
public sealed class MockScene
{
    /// <summary>
    /// Keyed by sheet name and frame name, as in "Props/Shadow". A key that is not there throws, so
    /// a renamed frame must be renamed here too.
    /// </summary>
    private readonly Dictionary<string, Frame> m_frames;
    private readonly Canvas m_c = new(1280, 720);

    /// <summary>
    /// The sheet prefix lets two sheets use the same frame name; passing the same sheet twice would
    /// throw on the duplicate key.
    /// </summary>
    private MockScene(IEnumerable<Sheet> sheets) =>
        m_frames = sheets.SelectMany(s => s.Frames.Select(f => (s.Name + "/" + f.Name, f))).ToDictionary(p => p.Item1, p => p.f);

    /// <summary>Draws a frame with its pivot on (x, y).</summary>
    private void Put(string name, float x, float y, float scale = 1, bool mirror = false, float opacity = 1)
    {
        var f = m_frames[name];
        // Mirroring flips the picture, so the pivot flips with it. With pivot 0.25, width 100,
        // scale 2 and x 300, the left edge is at 250, or at 150 when mirrored.
        float px = mirror ? 1 - f.PivotX : f.PivotX;
        m_c.DrawResampled(f.Picture, x - px * f.Picture.Width * scale, y - f.PivotY * f.Picture.Height * scale, scale, mirror, opacity);
    }

    /// <summary>
    /// Stands a racer with its feet on groundY, or lift pixels above it. At scale 0.8 the feet are
    /// 58 * 0.8 = 46.4 px below the pivot, so ground 600 puts the pivot at 553.6. The right flag is
    /// passed on as Put's mirror flag.
    /// </summary>
    private void Racer(string t, float x, float groundY, string face, bool right, float s = 0.8f, bool squat = false, float lift = 0)
    {
        // Feet are at y 122 of the 128 px frame whose pivot is its centre.
        float cy = groundY - lift - (122 - 64) * s;
        // Drawn first to lie under the body, and left out for a lifted racer.
        if (lift == 0) Put("Props/Shadow", x, groundY, 0.75f);
        // The squat frame replaces body, face and object together, so the face argument has no
        // effect here.
        if (squat) { Put($"Characters/{t}_Squat", x, cy, s, right); return; }
        Put($"Characters/{t}_Body", x, cy, s, right);
        Put($"Characters/{t}_Face_{face}", x, cy, s, right);
        Put($"Characters/{t}_Object", x, cy, s, right);
    }

    public static Canvas Render(IEnumerable<Sheet> sheets)
    {
        var m = new MockScene(sheets);
        m.Draw();
        return m.m_c;
    }

    public static Canvas RenderEnding(IEnumerable<Sheet> sheets)
    {
        var m = new MockScene(sheets);
        m.DrawEnding();
        return m.m_c;
    }

    private void DrawEnding()
    {
        Put("Props/Stage_Backdrop", 640, 360, 2.6f);
        Put("Props/Stage_Spotlight", 640, 0, 1.4f);
        Put("Props/Stage_Podium", 640, 640, 1f);
        // The three racers stand 184, 128 and 96 px above the podium's base line at 640.
        Racer("BlackChicken", 640, 640 - 184, "Jump", right: false, s: 1f);
        Put("Pets/Star", 720, 360, 1f);
        Racer("Dinosaur", 480 - 16, 640 - 128, "Normal", right: true, s: 0.9f);
        Racer("Pig", 800 + 16, 640 - 96, "Dizzy", right: false, s: 0.9f);
        // Fixed strides with a remainder scatter the pieces without randomness, so the picture
        // repeats exactly. Piece 6 lands at 80 + 1182 % 1120 = 142 and 40 + 786 % 360 = 106.
        for (int i = 0; i < 24; i++) Put($"Props/Confetti_{i % 4}", 80 + (i * 197) % 1120, 40 + (i * 131) % 360, 1.3f);
        Put("Props/Stage_Curtain", 0, 0, 1.41f);
        Put("Props/Stage_Curtain", 1280, 0, 1.41f, mirror: true);
        Put("UI/Banner", 640, 90, 2f);
        Put("UI/Icon_Crown", 640, 350, 1f);
        Put("UI/Button_Green", 960, 680, 0.9f);
        Put("UI/Button_Yellow", 1180, 680, 0.9f);
    }

    private void Draw()
    {
        // Ground line that the racers and props are placed against; moving it leaves the platform,
        // backgrounds and interface where they are.
        const float G = 600;
        Put("Backgrounds/Meadow_Sky", 640, 260, 1.3f);
        Put("Backgrounds/Meadow_Far", 500, 470, 1f);
        Put("Backgrounds/Meadow_Far", 1524, 470, 1f);
        Put("Backgrounds/Meadow_Near", 400, 560, 1f);
        Put("Backgrounds/Meadow_Near", 1424, 560, 1f);
        for (int i = 0; i < 11; i++)
        {
            Put("Tiles/Meadow_Ground_Fill", 64 + i * 128, G + 44 + 64, 1);
            Put("Tiles/Meadow_Ground_Top", 64 + i * 128, G, 1);
        }
        for (int i = 0; i < 3; i++) Put("Tiles/Meadow_OneWay", 300 + i * 128, 400, 1);
        Put("Props/Tree_Trunk_0", 1010, G + 6, 1);
        Put("Props/Tree_Crown_0", 1010, G - 120, 1);
        Put("Props/Goal_Arch", 1150, G + 6, 0.85f);
        Put("Props/Sign_Board", 150, G + 6, 0.8f);
        Put("Props/Grass_Clump_0", 430, G + 8);
        Put("Props/Grass_Clump_1", 470, G + 8);
        Put("Props/Grass_Flat", 510, G + 8);
        Put("Props/Oil_Patch", 800, G + 10, 0.9f);
        Put("Props/BouncePad_Idle", 660, G + 6, 0.8f);
        Put("Props/EnergyOrb", 560, 330, 1f);
        Put("Props/Ufo_Take", 240, 70, 0.7f);

        // Stands on the one-way platform tiles placed at y 400, not on the ground.
        Racer("Cat", 380, 400 - 8, "Normal", right: true);
        Put("Pets/Ghost", 320, 300, 0.8f, true);
        Racer("Hotdog", 560, G, "Dizzy", right: false);
        Put("Pets/Hamburger", 620, 500, 0.8f);
        Racer("Penguin", 760, G, "Dash", right: true);
        Put("Props/Dash_Trail", 722, G - 50, 0.9f);
        Racer("Alpace", 900, G, "Jump", right: true, lift: 90);
        // Repeats the 90 px lift of the racer above, so the two numbers must change together.
        Put("Props/Egg_Loop_1", 900, G - 90 - 130, 0.6f);
        Put("Pets/Octopus", 830, 380, 0.8f, true);
        Racer("Koala", 250, G, "Attack", right: true, squat: false);
        Put("Props/Hit_Star", 330, G - 50, 0.6f);
        Put("Props/SelfMarker", 250, G - 120, 0.8f);
        Racer("Dinosaur", 110, G, "Normal", right: true, squat: true);

        // Interface.
        Put("UI/Joystick_Background", 130, 600, 0.8f, opacity: 0.9f);
        Put("UI/Joystick_Handle", 140, 590, 0.8f);
        Put("UI/Button_Round_Jump", 1200, 640, 0.75f);
        Put("UI/Button_Round_Punch", 1090, 660, 0.75f);
        Put("UI/Button_Round_Dash", 1200, 530, 0.75f);
        Put("UI/Button_Round_Squat", 1090, 560, 0.6f);
        Put("UI/ProgressBar_Frame", 640, 40, 1.6f);
        Put("UI/ProgressBar_Fill", 600, 40, 1.3f);
        Put("UI/ProgressBar_Goal", 840, 40, 0.8f);
        float[] prog = [0.1f, 0.35f, 0.55f, 0.7f];
        string[] who = ["Dinosaur", "Koala", "Hotdog", "Alpace"];
        // Progress 0 to 1 maps to x 440 to 840, ending at the goal mark: 0.35 gives 580.
        for (int i = 0; i < 4; i++) Put($"Characters/{who[i]}_Icon", 440 + prog[i] * 400, 40, 0.7f);
        Put("UI/DashGauge_Frame", 1140, 460, 0.55f);
        Put("UI/DashGauge_Fill", 1120, 460, 0.45f);
        Put("UI/Icon_Settings", 1240, 36, 0.7f);
        Put("UI/Icon_Ping_Good", 1185, 36, 0.6f);
    }
}
