using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Content.Templates;

/// <summary>What building one template or scene needs: its file name for messages, the assets it may name, the problems found.</summary>
public sealed class NodeTreeContext
{
    public NodeTreeContext(string file, IAssetResolver assets)
    {
        File = file;
        Assets = assets;
    }

    public string File { get; }
    public IAssetResolver Assets { get; }

    /// <summary>The localisation terms ("Page/Key") a key field may name; null skips that check (at run time).</summary>
    public IReadOnlySet<string>? KnownTerms { get; init; }

    public List<ContentProblem> Problems { get; } = new();

    internal void Problem(JToken? at, string message) => Problems.Add(new ContentProblem(File, LineOf(at), message));

    internal static int LineOf(JToken? token) => token is IJsonLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;

    /// <summary>Reads JSON keeping line numbers; a syntax error is a problem and gives null.</summary>
    public JToken? Parse(string text)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(text));
            var token = JToken.ReadFrom(reader, new JsonLoadSettings
            {
                LineInfoHandling = LineInfoHandling.Load,
                DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
            });
            if (reader.Read())
            {
                Problems.Add(new ContentProblem(File, reader.LineNumber, "Unexpected content after the end of the document"));
                return null;
            }
            return token;
        }
        catch (JsonReaderException e)
        {
            Problems.Add(new ContentProblem(File, e.LineNumber, e.Message));
            return null;
        }
    }
}
