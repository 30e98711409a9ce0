using CardClient.Engine.Logging;

namespace CardClient.ContentBuilder;

/// <summary>
/// <c>CardClient.ContentBuilder --content DIR --out DIR</c>: builds every bundle under DIR/bundles into the
/// output folder. Faults are printed as "file(line): error CB1: message" (the form MSBuild shows as
/// build errors) and make the exit code 1; nothing is written then.
/// </summary>
public static class Program
{
    private const string Usage = "Usage: CardClient.ContentBuilder --content DIR --out DIR";

    public static int Main(string[] args)
    {
        string? content = null, output = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--content" when i + 1 < args.Length:
                    content = args[++i];
                    break;
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (content is null || output is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // The engine logs content faults as it meets them; here they are reported once, below.
        PlatformLog.Sink = new MemoryLogSink();
        var result = ContentBuild.Run(content, output);
        var root = Path.GetFullPath(content);
        foreach (var warning in result.Warnings)
            Console.WriteLine($"{Where(root, warning)}: warning CB2: {warning.Message}");
        foreach (var error in result.Errors)
            Console.Error.WriteLine($"{Where(root, error)}: error CB1: {error.Message}");
        if (!result.Succeeded)
            return 1;
        Console.WriteLine($"Content: {result.Bundles.Count} bundles in {Path.GetFullPath(output)} ({result.Written.Count} files written)");
        return 0;
    }

    // Full paths, so that the build's error list points at the file wherever it is built from.
    private static string Where(string root, Finding finding)
    {
        var path = Path.Combine(root, finding.File.Replace('/', Path.DirectorySeparatorChar));
        return finding.Line > 0 ? $"{path}({finding.Line})" : path;
    }
}
