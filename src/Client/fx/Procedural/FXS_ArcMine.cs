using CardClient.Engine;
using CardClient.Engine.Logging;

namespace CardClient.Fx;

/// <summary>
/// Aims the first two lightning bolts below its node at the arc mine's target ("VFX_ArcMineTarget(Clone)").
/// It sits above its bolts, so that it begins before they do and they start out aimed. Without a target the
/// bolts keep their own end points; with fewer than two bolts it aims those there are.
/// </summary>
public sealed class FXS_ArcMine : Component
{
    public const string TargetName = "VFX_ArcMineTarget(Clone)";

    public Node? target;

    [NotSerialized]
    public FXS_Lightning[] fx = Array.Empty<FXS_Lightning>();

    protected override void OnBegin()
    {
        target = World!.Find(TargetName);
        fx = Node.GetComponentsInChildren<FXS_Lightning>().ToArray();
        if (target is null)
        {
            PlatformLog.Warning($"Arc mine {Node.Name} found no {TargetName}; its bolts keep their own end points.", "Fx");
            return;
        }
        PlatformLog.Info($"Arc mine {Node.Name} aims at {target.Name}", "Fx");
        for (var i = 0; i < fx.Length && i < 2; i++)
            fx[i].endPoint = target.Transform.Position;
    }
}
