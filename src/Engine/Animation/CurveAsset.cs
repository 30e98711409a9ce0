using CardClient.Engine.Content;

namespace CardClient.Engine.Animation;

/// <summary>A curve as content (".curve"): keys and wrap modes, named by effects, clips and component fields.</summary>
public sealed class CurveAsset : Asset
{
    public CurveAsset(string path, Curve curve) : base(path) => Curve = curve;

    public Curve Curve { get; }
}
