using System.Text.RegularExpressions;
using CardClient.Engine.Content.Templates;
using CardClient.Engine.Rendering;

namespace CardClient.ContentBuilder.Lint.Shaders;

/// <summary>One GLSL declaration of a shader file: its stage, storage ("uniform" or "in"), type, name and file line.</summary>
internal sealed record GlslDeclaration(string Stage, string Storage, string Type, string Name, int Line);

/// <summary>
/// A shader file of a bundle as the shader checks see it: the engine's reading of it (head, properties,
/// sources) and the uniforms and inputs its GLSL declares, with their lines in the file. The checks look
/// into the GLSL itself; faults of the head, the sections and the version lines are found by the load.
/// </summary>
internal sealed partial class ShaderSource
{
    private ShaderSource(string file, Shader shader, List<GlslDeclaration> declarations)
    {
        File = file;
        Shader = shader;
        Declarations = declarations;
    }

    /// <summary>The source file, relative to the content folder.</summary>
    public string File { get; }

    public Shader Shader { get; }

    public List<GlslDeclaration> Declarations { get; }

    [GeneratedRegex(@"^\s*(uniform|in)\s+(?:(?:lowp|mediump|highp|flat|smooth)\s+)*(\w+)\s+(\w+)\s*(?:\[[^\]]*\])?\s*;")]
    private static partial Regex Declaration();

    /// <summary>The shader files of every bundle; the reader's own faults are reported when the bundles are loaded.</summary>
    public static List<ShaderSource> Of(LintInput input)
    {
        var sources = new List<ShaderSource>();
        foreach (var entry in input.Bundles.SelectMany(b => b.Entries).Where(e => e.AssetPath.EndsWith(".shader", StringComparison.Ordinal)))
        {
            var text = new Engine.Content.TextAsset(entry.AssetPath, entry.Data).Text;
            var shader = ShaderReader.Read(entry.AssetPath, text, new NodeTreeContext(entry.AssetPath, new NoAssets()));
            sources.Add(new ShaderSource(entry.SourceFile, shader, Read(shader)));
        }
        return sources;
    }

    /// <summary>Whether a name appears in either source as a word.</summary>
    public bool Mentions(string name) =>
        Regex.IsMatch(Shader.VertexSource, $@"\b{Regex.Escape(name)}\b") || Regex.IsMatch(Shader.FragmentSource, $@"\b{Regex.Escape(name)}\b");

    private static List<GlslDeclaration> Read(Shader shader)
    {
        var found = new List<GlslDeclaration>();
        void Scan(string stage, string source, int firstLine)
        {
            var lines = source.Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                if (Declaration().Match(lines[i]) is { Success: true } m)
                    found.Add(new GlslDeclaration(stage, m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value, firstLine + i));
            }
        }
        Scan("vertex", shader.VertexSource, shader.VertexLine);
        Scan("fragment", shader.FragmentSource, shader.FragmentLine);
        return found;
    }

    private sealed class NoAssets : IAssetResolver
    {
        public Engine.Content.Asset? FindAsset(string name) => null;
    }
}
