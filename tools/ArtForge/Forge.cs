/*
 * Turns the art builders into files on disk. Run checks the requested name, then for each chosen
 * entry builds the sheet, encodes it through Render and writes a PNG with a JSON atlas beside it.
 * The icon is a bare PNG, and bundled sheets go to a sibling folder. Preview pictures are a
 * separate step with its own folder, and the returned number is the process exit code.
 */
using ArtForge.Art;
using ArtForge.Atlas;
using ArtForge.Raster;

namespace ArtForge;

/// <summary>The list of sheets and the writing of their files.</summary>
public static class Forge
{
    /// <summary>
    /// The name is both the file stem and the value the only filter matches. Builders are
    /// delegates, so a sheet that is filtered out is never built here.
    /// </summary>
    public static readonly (string name, Func<Sheet> build)[] SHEETS =
    [
        ("Characters", Characters.Build),
        ("Pets", Pets.Build),
        ("Props", Props.Build),
        ("Tiles", Tiles.Build),
        ("Backgrounds", Backgrounds.Build),
        ("UI", Ui.Build),
    ];

    /// <summary>The window icon's file beside the sheets.</summary>
    public const string ICON = "Icon";

    public static byte[] RenderIcon()
    {
        var pic = AppIcon.Build();
        return Png.Encode(pic.Width, pic.Height, pic.ToRgba8());
    }
    /// <summary>Sheets that ship in downloadable bundles, written under content/BundleSources instead of content/Art.</summary>
    public static readonly (string path, Func<Sheet> build)[] BUNDLED_SHEETS =
    [
        ("Summit/SummitBackdrop", Backgrounds.BuildSummit),
    ];

    /// <summary>
    /// Picture and atlas must come from the same Build call, as the JSON holds the positions of
    /// that packing.
    /// </summary>
    public static (byte[] png, string json) Render(Sheet sheet)
    {
        var (pic, json) = sheet.Build();
        return (Png.Encode(pic.Width, pic.Height, pic.ToRgba8()), json);
    }

    /// <summary>
    /// A null outDir or contact skips that step. The only filter does not narrow the contact
    /// pictures.
    /// </summary>
    public static int Run(string? outDir, string? contact, string? only)
    {
        // Checked before any folder is created, so a mistyped name leaves the disk untouched.
        // Bundled sheets match on their last path part, such as SummitBackdrop.
        if (only is not null && only != ICON && SHEETS.All(s => s.name != only) && BUNDLED_SHEETS.All(s => Path.GetFileName(s.path) != only))
        {
            Console.Error.WriteLine($"unknown sheet '{only}'; sheets: {string.Join(", ", SHEETS.Select(s => s.name))}, {ICON}");
            return 2;
        }
        if (outDir is not null)
        {
            Directory.CreateDirectory(outDir);
            foreach (var (name, build) in SHEETS)
            {
                if (only is not null && only != name) continue;
                var (png, json) = Render(build());
                File.WriteAllBytes(Path.Combine(outDir, name + ".png"), png);
                File.WriteAllText(Path.Combine(outDir, name + ".json"), json);
                Console.WriteLine($"{name}: {png.Length / 1024} KiB");
            }
            if (only is null || only == ICON)
            {
                File.WriteAllBytes(Path.Combine(outDir, ICON + ".png"), RenderIcon());
                Console.WriteLine($"{ICON}: {AppIcon.SIZE}x{AppIcon.SIZE}");
            }
            // content/Art's sibling content/BundleSources holds the art of the downloadable bundles.
            string bundled = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(outDir).TrimEnd(Path.DirectorySeparatorChar))!, "BundleSources");
            // For content/Art/ the trailing separator is trimmed first; otherwise GetDirectoryName
            // would return content/Art itself and not content.
            foreach (var (path, build) in BUNDLED_SHEETS)
            {
                if (only is not null && only != Path.GetFileName(path)) continue;
                var (png, json) = Render(build());
                string file = Path.Combine(bundled, path);
                // The path carries a subfolder, such as Summit, which has to exist before the
                // write.
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file + ".png", png);
                File.WriteAllText(file + ".json", json);
                Console.WriteLine($"{path}: {png.Length / 1024} KiB");
            }
        }
        if (contact is not null)
        {
            Directory.CreateDirectory(contact);
            foreach (var (file, pic) in ContactSheets.All())
                File.WriteAllBytes(Path.Combine(contact, file), Png.Encode(pic.Width, pic.Height, pic.ToRgba8()));
        }
        return 0;
    }
}
