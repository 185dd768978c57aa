using ArtForge.Art;
using ArtForge.Raster;

namespace ArtForge;

/// <summary>Overview pictures for looking at the art, not shipped.</summary>
public static class ContactSheets
{
    public static IEnumerable<(string file, Canvas picture)> All()
    {
        yield return ("zoom_pets.png", PetSheet());
        yield return ("zoom_props.png", SheetPicture(Props.Build()));
        var chars = CharacterSheet();
        yield return ("characters.png", chars);
        // Close-up pages: the full sheet is too tall to inspect at full size.
        for (int p = 0; p * 924 < chars.Height; p++)
            yield return ($"zoom_characters_{p + 1}.png", chars.Crop(0, p * 924, chars.Width, Math.Min(924, chars.Height - p * 924)));
    }

    private static Canvas PetSheet()
    {
        int cols = 10, cell = 80;
        int rows = (Pets.All.Length + cols - 1) / cols;
        var c = Backdrop(cols * cell + 8, rows * cell + 8);
        for (int i = 0; i < Pets.All.Length; i++)
            c.Draw(Pets.Render(Pets.All[i].draw), 4 + (i % cols) * cell + 8, 4 + (i / cols) * cell + 8);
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
                c.Draw(Characters.Face(d, (Expression)Math.Max(0, f - 1)), 4 + f * cell, y);
                if (f == 0) c.Draw(obj, 4, y);
            }
            c.Draw(Characters.Squat(d), 4 + 6 * cell, y);
            c.Draw(Characters.Icon(d), 4 + 7 * cell + 36, y + 36);
        }
        return c;
    }
}
