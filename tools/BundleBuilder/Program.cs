/*
 * Runs the builder on the two arguments and reports the outcome as an exit code: 0 for success, 1
 * for a failed build, 2 for wrong usage.
 */
namespace BundleBuilder;

/// <summary><c>dotnet run --project tools/BundleBuilder -- BUILD_MANIFEST.json OUTPUT_FOLDER</c></summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: BundleBuilder BUILD_MANIFEST.json OUTPUT_FOLDER");
            return 2;
        }
        // Failures of the listed kinds become one line on stderr; other exceptions pass through
        // with their stack trace.
        try
        {
            var result = Builder.Build(args[0], args[1]);
            Console.WriteLine($"built {result.Files.Count} files into {result.VersionFolder}");
            return 0;
        }
        catch (Exception e) when (e is BuildException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine("bundle build failed: " + e.Message);
            return 1;
        }
    }
}
