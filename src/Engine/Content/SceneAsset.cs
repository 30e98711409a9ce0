using CardClient.Engine.Content.Templates;
using CardClient.Engine.Logging;
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Content;

/// <summary>
/// A scene as data: its root node trees, built afresh into the world each time the scene is loaded.
/// The scene takes the asset's name.
/// </summary>
public sealed class SceneAsset : Asset
{
    private readonly JToken _data;
    private readonly IAssetResolver _assets;

    public SceneAsset(string path, JToken data, IAssetResolver assets) : base(path)
    {
        _data = data;
        _assets = assets;
    }

    /// <summary>Builds the roots detached; faults go to <paramref name="problems"/> (key fields checked against the terms given).</summary>
    public List<Node> BuildRoots(List<ContentProblem> problems, IReadOnlySet<string>? knownTerms = null)
    {
        var context = new NodeTreeContext(Path, _assets) { KnownTerms = knownTerms };
        var roots = NodeTreeReader.BuildScene(_data, context);
        problems.AddRange(context.Problems);
        return roots;
    }

    /// <summary>Loads the scene into the world, single or additive; faults are logged and the rest is loaded.</summary>
    public Scene Load(World world, SceneLoadMode mode)
    {
        var problems = new List<ContentProblem>();
        var roots = BuildRoots(problems);
        foreach (var problem in problems)
            PlatformLog.Error(problem.ToString(), "Content");
        return world.LoadScene(Name, scene =>
        {
            foreach (var root in roots)
                scene.AddRoot(root);
        }, mode);
    }
}
