using CardClient.Engine.Animation;

namespace CardClient.ContentBuilder.Lint;

/// <summary>
/// Every event of the clips a placed controller plays names an operation that some component on the
/// controller's node receives: an event nobody receives is lost, and whoever waits for it waits forever.
/// </summary>
internal sealed class ClipEventReceiverCheck : LintCheck
{
    public override bool NeedsDependencies => true;

    public override void Run(LintInput input, BuildResult result)
    {
        foreach (var placed in input.Bundles.SelectMany(b => AnimatedNodes.Of(b, input)))
        {
            foreach (var clip in placed.Controller.Clips)
            {
                foreach (var function in clip.Events.Select(e => e.FunctionName).Distinct())
                {
                    if (!placed.Node.Components.Any(c => AnimationEventSender.Receives(c.GetType(), function)))
                        result.Errors.Add(new Finding(placed.SourceFile, placed.Line,
                            $"The clip '{clip.Name}' sends '{function}', which no component on '{placed.Node.Path}' receives"));
                }
            }
        }
    }
}
