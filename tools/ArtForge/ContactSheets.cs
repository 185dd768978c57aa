/*
 * Draws preview pictures of the art and hands each out with a file name, which Forge.Run encodes
 * and writes. All is an iterator, so the drawing happens while the caller enumerates, and pictures
 * needed twice are held in locals. The private builders place pictures by index arithmetic, on a
 * gradient backdrop or, for the scenery, on empty canvases. Frames taken from packed sheets are
 * looked up by name, so renaming one in the art code makes its preview throw.
 */
using ArtForge.Art;
using ArtForge.Raster;

namespace ArtForge;

/// <summary>Overview pictures for looking at the art, not shipped.</summary>
public static class ContactSheets
{
    /// <summary>
    /// The zoom bands are 924 px high, which is seven character rows of 132 px. The last band is
    /// shortened because Crop needs rows that exist: a sheet 1000 px high gives bands of 924 and
    /// 76.
    /// </summary>
    public static IEnumerable<(string file, Canvas picture)> All()
    {
        var chars = CharacterSheet();
        var pets = PetSheet();
        yield return ("characters_pets.png", Stack(chars, pets));
        var props = SheetPicture(Props.Build());
        var scenery = Scenery();
        var ui = SheetPicture(Ui.Build());
        yield return ("props_ui.png", Stack(props, scenery, ui));
        var sheets = Forge.SHEETS.Select(s => s.build()).ToList();
        yield return ("scene_mock.png", MockScene.Render(sheets));
        yield return ("ending_mock.png", MockScene.RenderEnding(sheets));
        // Close-ups: the full sheets are too large to inspect at full size.
        for (int p = 0; p * 924 < chars.Height; p++)
            yield return ($"zoom_characters_{p + 1}.png", chars.Crop(0, p * 924, chars.Width, Math.Min(924, chars.Height - p * 924)));
        yield return ("zoom_pets.png", pets);
        yield return ("zoom_props.png", props);
        yield return ("zoom_backgrounds.png", scenery);
        yield return ("zoom_ui.png", ui);
        yield return ("zoom_anim.png", Animations());
        yield return ("zoom_closeup.png", CloseUp());
    }

    /// <summary>The egg states at double size and the saucer states, in playing order.</summary>
    private static Canvas Animations()
    {
        var frames = Props.Build().Frames.ToDictionary(f => f.Name, f => f.Picture);
        var c = Backdrop(1300, 600);
        int i = 0;
        // Twelve eggs wrap after eight columns, so the second row holds four and ends at 4 + 4 *
        // 160 = 644. The saucers start at x 660 to clear it.
        foreach (var state in new[] { "Loop", "Shine", "Reborn" })
            for (int k = 0; k < 4; k++, i++) c.DrawResampled(frames[$"Egg_{state}_{k}"], 4 + (i % 8) * 160, 4 + (i / 8) * 196, 2f);
        int x = 660;
        foreach (var state in new[] { "In", "Take", "Transport", "Drop", "Out" })
        {
            c.DrawResampled(frames["Ufo_" + state], x, 200, 0.5f);
            x += 130;
        }
        return c;
    }

    /// <summary>Every racer assembled at double size.</summary>
    private static Canvas CloseUp()
    {
        // Holds 7 by 3 racers; a 22nd would fall below the canvas, where DrawResampled drops its
        // pixels without an error.
        var c = Backdrop(7 * 220, 3 * 240);
        for (int i = 0; i < Characters.All.Length; i++)
        {
            var d = Characters.All[i];
            var fig = Characters.Body(d);
            // Face and object are painted into the very canvas Body returned, in this order, so
            // the object covers the face.
            fig.Draw(Characters.Face(d, Expression.Normal), 0, 0);
            fig.Draw(Characters.Object(d), 0, 0);
            // A 128 px figure doubles to 256 px, more than its cell, so starting 20 px early
            // shares the overhang: it spans -20 to 236 of a cell 220 wide and 240 high.
            c.DrawResampled(fig, (i % 7) * 220 - 20, (i / 7) * 240 - 20, 2f);
        }
        return c;
    }

    private static Canvas Stack(params Canvas[] parts)
    {
        // Parts are left-aligned; beside a narrower one the canvas stays transparent. At least one
        // part is needed, since Max throws on an empty list.
        var c = new Canvas(parts.Max(p => p.Width), parts.Sum(p => p.Height));
        int y = 0;
        foreach (var p in parts) { c.Draw(p, 0, y); y += p.Height; }
        return c;
    }

    private static Canvas PetSheet()
    {
        int cols = 10, cell = 80;
        // Rounds up so a partly filled last row still gets space: 23 pets give (23 + 9) / 10 = 3
        // rows.
        int rows = (Pets.All.Length + cols - 1) / cols;
        var c = Backdrop(cols * cell + 8, rows * cell + 8);
        for (int i = 0; i < Pets.All.Length; i++)
            c.Draw(Pets.Render(Pets.All[i].draw), 4 + (i % cols) * cell + 8, 4 + (i / cols) * cell + 8);
        return c;
    }

    /// <summary>Each theme's layers stacked as the game shows them, tiled twice to show the seams are gone.</summary>
    private static Canvas Scenery()
    {
        var sheets = new[] { Backgrounds.Build(), Tiles.Build() };
        // Both sheets share one dictionary under bare frame names, so a name used in both would
        // throw here.
        var frames = sheets.SelectMany(s => s.Frames).ToDictionary(f => f.Name, f => f.Picture);
        int w = 1400, h = 420;
        var c = new Canvas(w, h * Theme.All.Length);
        for (int t = 0; t < Theme.All.Length; t++)
        {
            var n = Theme.All[t].Name; int y = 0;
            var row = new Canvas(w, h);
            // Drawing goes to a canvas of one row's size, so a layer reaching below 420 px is cut
            // off instead of spilling into the next theme.
            var full = c; c = row;
            // Copies sit 1024 px apart, here at -724, 300 and 1324. The layers use different
            // offsets, so their joins do not line up.
            for (int k = -1; k < 2; k++) c.Draw(frames[n + "_Sky"], k * 1024 + 300, y - 40);
            for (int k = -1; k < 2; k++) c.Draw(frames[n + "_Far"], k * 1024 + 100, y + 40);
            for (int k = -1; k < 2; k++) c.Draw(frames[n + "_Near"], k * 1024 + 500, y + 150);
            for (int k = 0; k < 12; k++)
            {
                c.Draw(frames[n + "_Ground_Top"], k * 128, y + 330);
                c.Draw(frames[n + "_Ground_Fill"], k * 128, y + 394);
            }
            for (int k = 0; k < 4; k++) c.Draw(frames[n + "_OneWay"], 800 + k * 128, y + 250);
            c = full;
            c.Draw(row, 0, t * h);
        }
        return c;
    }

    /// <summary>A packed sheet laid on the backdrop, so transparent frames can be seen.</summary>
    public static Canvas SheetPicture(Atlas.Sheet sheet)
    {
        var (pic, _) = sheet.Build();
        var c = Backdrop(pic.Width, pic.Height);
        c.Draw(pic, 0, 0);
        return c;
    }

    private static Canvas Backdrop(int w, int h)
    {
        var c = new Canvas(w, h);
        c.Fill(Shapes.Rect(0, 0, w, h), p => Rgba.Lerp(Rgba.Hex("BFE8FF"), Rgba.Hex("FFF3D6"), Math.Clamp(p.Y / h, 0, 1)));
        return c;
    }

    private static Canvas CharacterSheet()
    {
        int cols = 8, cell = 132;
        var c = Backdrop(cols * cell + 8, Characters.All.Length * cell + 8);
        for (int i = 0; i < Characters.All.Length; i++)
        {
            var d = Characters.All[i];
            int y = 4 + i * cell;
            var body = Characters.Body(d); var obj = Characters.Object(d);
            // Column 0: assembled racer; 1-5: the five faces on the body; 6: squat; 7: icon.
            for (int f = 0; f < 6; f++)
            {
                c.Draw(body, 4 + f * cell, y);
                // Columns 0 and 1 both show expression 0, and column 5 shows expression 4.
                c.Draw(Characters.Face(d, (Expression)Math.Max(0, f - 1)), 4 + f * cell, y);
                if (f == 0) c.Draw(obj, 4, y);
            }
            c.Draw(Characters.Squat(d), 4 + 6 * cell, y);
            c.Draw(Characters.Icon(d), 4 + 7 * cell + 36, y + 36);
        }
        return c;
    }
}
