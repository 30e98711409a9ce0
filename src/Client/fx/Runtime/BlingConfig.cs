namespace CardClient.Fx;

/// <summary>
/// Per-use settings a sequence hands with a bling to the effect controls of its effect objects, by text key
/// ("number": a whole number, "type": a text such as "xp", "text": a text key). The keys are agreed between
/// whoever fills the settings and the controls that read them.
/// </summary>
public sealed class BlingConfig : Dictionary<string, object?>
{
    public BlingConfig()
        : base(StringComparer.Ordinal)
    {
    }
}
