using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace CardClient.Tests.Architecture;

/// <summary>
/// The source of one project folder (src/Client with its libraries, or src/Engine) compiled as one, against
/// the packages (and, for the client, the engine), so that every name in it can be traced to the file that
/// declares it. Each is read once for all the tests of this project.
/// </summary>
public sealed class ProjectSource
{
    private static readonly Lazy<ProjectSource> SharedClient = new(() => Read("src/Client", includeEngine: true, OutputKind.ConsoleApplication));
    private static readonly Lazy<ProjectSource> SharedEngine = new(() => Read("src/Engine", includeEngine: false, OutputKind.DynamicallyLinkedLibrary));

    // What the projects' implicit usings bring in.
    private const string ImplicitUsings =
        "global using System; global using System.IO; global using System.Collections.Generic; global using System.Linq; " +
        "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    private static readonly CSharpParseOptions Parse = new(LanguageVersion.Preview);

    private ProjectSource(string label, string folder, IEnumerable<SyntaxTree> files, IEnumerable<MetadataReference> references, OutputKind kind)
    {
        Label = label;
        Folder = folder;
        Files = files.ToList();
        Compilation = CSharpCompilation.Create(
            "ProjectSource",
            Files.Append(CSharpSyntaxTree.ParseText(ImplicitUsings, Parse, "ImplicitUsings.cs")),
            references,
            new CSharpCompilationOptions(kind, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
    }

    /// <summary>The client's source, its libraries included, read against the engine's assembly.</summary>
    public static ProjectSource Client => SharedClient.Value;

    /// <summary>The engine's source.</summary>
    public static ProjectSource Engine => SharedEngine.Value;

    /// <summary>A project made of the given files (path below the folder, text), for the checks' own tests.</summary>
    public static ProjectSource Of(string label, IReadOnlyDictionary<string, string> files)
    {
        var folder = Path.Combine(Path.GetTempPath(), "fixture", label);
        var trees = files.OrderBy(f => f.Key, StringComparer.Ordinal)
            .Select(f => CSharpSyntaxTree.ParseText(f.Value, Parse, Path.Combine(folder, f.Key)));
        return new ProjectSource(label, folder, trees, References(includeEngine: false), OutputKind.DynamicallyLinkedLibrary);
    }

    /// <summary>The parts that source generators write (regular expressions) are missing here, and only those.</summary>
    public static bool IsGeneratorGap(Diagnostic diagnostic) => diagnostic.Id == "CS8795";

    /// <summary>The folder below the repository, as the checks' messages name it ("src/Client").</summary>
    public string Label { get; }

    public string Folder { get; }

    public CSharpCompilation Compilation { get; }

    /// <summary>The project's source files (not the implicit usings).</summary>
    public IReadOnlyList<SyntaxTree> Files { get; }

    /// <summary>The path below the project's folder with "/" between folders.</summary>
    public string Relative(string path) => Path.GetRelativePath(Folder, path).Replace('\\', '/');

    /// <summary>"file(line)" of a place in the source, relative to the repository.</summary>
    public string Where(Location location)
    {
        var span = location.GetLineSpan();
        return $"{Label}/{Relative(span.Path)}({span.StartLinePosition.Line + 1})";
    }

    /// <summary>The repository's docs/ARCHITECTURE.md.</summary>
    public static string ArchitectureDoc() => File.ReadAllText(Path.Combine(FindRoot(), "docs", "ARCHITECTURE.md"));

    private static ProjectSource Read(string label, bool includeEngine, OutputKind kind)
    {
        var folder = Path.Combine(FindRoot(), label);
        var trees = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(folder, f)))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), Parse, f));
        return new ProjectSource(label, folder, trees, References(includeEngine), kind);
    }

    private static bool IsBuildOutput(string relative) =>
        relative.Replace('\\', '/').Split('/').Any(part => part is "bin" or "obj");

    // The platform and the packages beside the tests; the project's own assemblies are read as source instead.
    private static IEnumerable<MetadataReference> References(bool includeEngine) =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Concat(Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
            .Where(f => !Path.GetFileName(f).StartsWith("CardClient.", StringComparison.Ordinal)
                || (includeEngine && Path.GetFileName(f) == "CardClient.Engine.dll"))
            .GroupBy(Path.GetFileName, StringComparer.OrdinalIgnoreCase)
            .Select(g => MetadataReference.CreateFromFile(g.First()));

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CardClient.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("CardClient.sln not found above " + AppContext.BaseDirectory);
    }
}
