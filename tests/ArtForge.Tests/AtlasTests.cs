/*
 * Checks the committed sprite sheets against the enums and drawing code that they must agree with.
 * Some tests look up frame names built from enum values, one checks the geometry of each sheet,
 * and the last two render art again and compare it with the files on disk. ArtFiles supplies the
 * parsed atlases and decoded pixels, so the tests share no state of their own.
 */
using ArtForge;
using ArtForge.Art;

public class AtlasTests
{
    [Fact]
    public void Every_character_type_has_all_its_frames()
    {
        var names = ArtFiles.AllSpriteNames();
        var missing = new List<string>();
        foreach (var t in Enum.GetNames<CharacterType>())
        {
            // Builds the frame names expected for a type, one per face plus four fixed ones.
            // Missing names are gathered over all types, so one failure lists them together.
            string[] parts = ["Body", "Object", "Squat", "Icon", .. Characters.FACES.Select(f => "Face_" + f)];
            missing.AddRange(parts.Select(p => $"Characters/{t}_{p}").Where(n => !names.Contains(n)));
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Character_layers_share_one_frame_layout_so_they_stack()
    {
        var frames = ArtFiles.ReadAtlas("Characters").frames.Where(f => !f.Name.EndsWith("_Icon")).ToList();
        // Eight stacked layers are expected per type, with icons filtered out above. Adding a face
        // to the sheet changes this number.
        Assert.Equal(Enum.GetNames<CharacterType>().Length * 8, frames.Count);
        var first = frames[0];
        // Size and pivot are compared exactly with the first frame, since a layer that differs
        // would shift against the others when drawn at the same place.
        Assert.All(frames, f => Assert.True((f.W, f.H, f.PivotX, f.PivotY) == (first.W, first.H, first.PivotX, first.PivotY), $"{f.Name} differs"));
    }

    [Fact]
    public void Every_pet_type_but_none_has_a_picture()
    {
        var names = ArtFiles.AllSpriteNames();
        // None is exempt here, and the last assertion makes sure that it has no frame at all.
        var missing = Enum.GetNames<PetType>().Where(t => t != nameof(PetType.None) && !names.Contains("Pets/" + t)).ToList();
        Assert.Empty(missing);
        Assert.DoesNotContain("Pets/None", names);
    }

    [Fact]
    public void Frames_lie_inside_their_sheet_and_never_overlap()
    {
        foreach (var sheet in ArtFiles.SheetNames())
        {
            var (ppu, frames) = ArtFiles.ReadAtlas(sheet);
            var (w, h) = ArtFiles.PngSize(File.ReadAllBytes(Path.Combine(ArtFiles.ArtDir, sheet + ".png")));
            Assert.Equal(100, ppu);
            Assert.NotEmpty(frames);
            foreach (var f in frames)
            {
                // The right and bottom edges are exclusive, so a frame with X=90 and W=10 fits a
                // sheet 100 wide.
                Assert.True(f.X >= 0 && f.Y >= 0 && f.W > 0 && f.H > 0 && f.X + f.W <= w && f.Y + f.H <= h, $"{sheet}/{f.Name} lies outside {w}x{h}");
                // Opposite borders must leave at least one pixel between them: for a width of 10,
                // 4 and 5 pass but 5 and 5 fail.
                if (f.Border is { } b)
                    Assert.True(b.Length == 4 && b[0] + b[2] < f.W && b[1] + b[3] < f.H && b.All(v => v >= 0), $"{sheet}/{f.Name} has a bad border");
            }
            // Sort by x so each frame is only compared with the ones that can reach it.
            var sorted = frames.OrderBy(f => f.X).ToList();
            for (int i = 0; i < sorted.Count; i++)
            for (int j = i + 1; j < sorted.Count && sorted[j].X < sorted[i].X + sorted[i].W; j++)
            {
                var a = sorted[i]; var b = sorted[j];
                // The inner loop already ensures that the frames overlap in x, so only y is left
                // to test. Frames that merely touch pass: Y=0 with H=10 does not overlap one at
                // Y=10.
                bool overlap = a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap, $"{sheet}: {a.Name} overlaps {b.Name}");
            }
        }
    }

    [Fact]
    public void The_window_icon_is_reproducible_committed_and_square()
    {
        var icon = Forge.RenderIcon();
        // Two renders must match byte for byte, while the committed file is compared by decoded
        // pixels only.
        Assert.Equal(icon, Forge.RenderIcon());
        var pixels = ArtFiles.DecodePng(icon);
        Assert.Equal(pixels, ArtFiles.DecodePng(File.ReadAllBytes(Path.Combine(ArtFiles.ArtDir, Forge.ICON + ".png"))));
        // Offsets 16 and 20 hold the PNG's width and height; matching both to one constant proves
        // the icon square.
        Assert.Equal(ArtForge.Art.AppIcon.SIZE, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(16)));
        Assert.Equal(ArtForge.Art.AppIcon.SIZE, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(20)));
    }

    [Fact]
    public void Generation_is_deterministic_and_matches_the_committed_sheet()
    {
        var first = Forge.Render(Pets.Build());
        var second = Forge.Render(Pets.Build());
        Assert.Equal(first.png, second.png);
        // The JSON is compared as text, so a change in its formatting or frame order fails too.
        Assert.Equal(first.json, second.json);
        // A stale commit (art code changed without regenerating) shows up here. Pixels are compared rather
        // than file bytes, so a different zlib build cannot fail it.
        Assert.Equal(File.ReadAllText(Path.Combine(ArtFiles.ArtDir, "Pets.json")), first.json);
        Assert.Equal(ArtFiles.DecodePng(File.ReadAllBytes(Path.Combine(ArtFiles.ArtDir, "Pets.png"))), ArtFiles.DecodePng(first.png));
    }
}
