using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace CardClient.Tests.Architecture;

/// <summary>
/// The client's source (every file under src/Client, its libraries included) compiled as one, against the
/// engine and the packages, so that every name in it can be traced to the file that declares it. Read once
/// for all the tests of this project.
/// </summary>
public sealed class ClientSource
{
    private static readonly Lazy<ClientSource> Shared = new(() => new ClientSource(FindRoot()));

    // What the projects' implicit usings bring in.
    private const string ImplicitUsings =
        "global using System; global using System.IO; global using System.Collections.Generic; global using System.Linq; " +
        "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    private ClientSource(string clientFolder)
    {
        ClientFolder = clientFolder;
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = Directory.EnumerateFiles(clientFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Relative(f)))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), parse, f))
            .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, parse, "ImplicitUsings.cs"))
            .ToList();
        Compilation = CSharpCompilation.Create(
            "ClientSource",
            trees,
            References(),
            new CSharpCompilationOptions(OutputKind.ConsoleApplication, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        Files = trees.Where(t => t.FilePath != "ImplicitUsings.cs").ToList();
    }

    public static ClientSource Instance => Shared.Value;

    /// <summary>The parts that source generators write (regular expressions) are missing here, and only those.</summary>
    public static bool IsGeneratorGap(Diagnostic diagnostic) => diagnostic.Id == "CS8795";

    public string ClientFolder { get; }

    public CSharpCompilation Compilation { get; }

    /// <summary>The client's source files (not the implicit usings).</summary>
    public IReadOnlyList<SyntaxTree> Files { get; }

    /// <summary>The path below src/Client with "/" between folders.</summary>
    public string Relative(string path) => Path.GetRelativePath(ClientFolder, path).Replace('\\', '/');

    /// <summary>"file(line)" of a place in the source, relative to the repository.</summary>
    public string Where(Location location)
    {
        var span = location.GetLineSpan();
        return $"src/Client/{Relative(span.Path)}({span.StartLinePosition.Line + 1})";
    }

    private static bool IsBuildOutput(string relative) =>
        relative.Split('/').Any(part => part is "bin" or "obj");

    private static IEnumerable<MetadataReference> References()
    {
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        // The engine and the packages; the client's own assemblies are read as source instead.
        var beside = Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll")
            .Where(f => !Path.GetFileName(f).StartsWith("CardClient.", StringComparison.Ordinal) || Path.GetFileName(f) == "CardClient.Engine.dll");
        return platform.Concat(beside)
            .GroupBy(Path.GetFileName, StringComparer.OrdinalIgnoreCase)
            .Select(g => MetadataReference.CreateFromFile(g.First()));
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CardClient.sln")))
                return Path.Combine(dir.FullName, "src", "Client");
        }
        throw new InvalidOperationException("CardClient.sln not found above " + AppContext.BaseDirectory);
    }
}
