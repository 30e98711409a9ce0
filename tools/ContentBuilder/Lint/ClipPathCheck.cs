using CardClient.Engine;
using CardClient.Engine.Animation;

namespace CardClient.ContentBuilder.Lint;

/// <summary>
/// Every curve of the clips a placed controller plays names a node below the controller's node, and the
/// component or renderer it animates is on that node (at run time such a curve animates nothing).
/// </summary>
internal sealed class ClipPathCheck : LintCheck
{
    public override bool NeedsDependencies => true;

    public override void Run(LintInput input, BuildResult result)
    {
        foreach (var placed in input.Bundles.SelectMany(b => AnimatedNodes.Of(b, input)))
        {
            foreach (var clip in placed.Controller.Clips)
            {
                foreach (var curve in clip.Curves)
                {
                    if (Fault(placed.Node, clip, curve) is { } message)
                        result.Errors.Add(new Finding(placed.SourceFile, placed.Line, message));
                }
            }
        }
    }

    private static string? Fault(Node animated, AnimationClip clip, ClipCurve curve)
    {
        var node = curve.Path.Length == 0 ? animated : animated.FindChild(curve.Path);
        if (node is null)
            return $"The clip '{clip.Name}' animates '{curve.Path}', which is no node below '{animated.Path}'";
        return curve.Property switch
        {
            ClipProperty.ComponentFloat when !node.Components.Any(curve.Member!.ComponentType.IsInstanceOfType) =>
                $"The clip '{clip.Name}' animates {curve.Member.ComponentType.Name}.{curve.Member.Name} on '{node.Path}', which has no {curve.Member.ComponentType.Name}",
            ClipProperty.MaterialFloat when !node.Components.Any(c => c is IMaterialFloats) =>
                $"The clip '{clip.Name}' animates the material property '{curve.MaterialProperty}' on '{node.Path}', which has no renderer",
            _ => null,
        };
    }
}
