namespace CardClient.Engine.Animation;

/// <summary>
/// A component whose materials take float properties from clips ("material._Alpha" curves). The renderer
/// of the node answers it; a clip curve on a node without one animates nothing.
/// </summary>
public interface IMaterialFloats
{
    bool TryGetMaterialFloat(string property, out float value);

    void SetMaterialFloat(string property, float value);
}
