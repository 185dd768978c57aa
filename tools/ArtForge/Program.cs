using ArtForge;

// Regenerates every sprite sheet and atlas: dotnet run --project tools/ArtForge -- content/Art [--contact out/] [--only Characters]
string? outDir = null, contact = null, only = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--contact" when i + 1 < args.Length: contact = args[++i]; break;
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        default: outDir = args[i]; break;
    }
}
if (outDir is null && contact is null)
{
    Console.Error.WriteLine("usage: ArtForge <content/Art> [--contact <dir>] [--only <sheet>]");
    return 2;
}
return Forge.Run(outDir, contact, only);
