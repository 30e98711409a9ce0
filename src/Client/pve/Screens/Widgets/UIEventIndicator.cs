using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.UI;

namespace CardClient.PvE;

/// <summary>A short-lived label of the result sequence: it shows its text until its time runs out.</summary>
public sealed class UIEventIndicator : Component
{
    public float EffectTime = 2f;
    public Label? EffectText;

    private float _endTime;

    public void Init() => _endTime = Now + EffectTime;

    public void Init(string text)
    {
        if (EffectText.Alive())
            EffectText.Text = text;
        Init();
    }

    private float Now => World?.Runtime.Clock.Time ?? 0f;

    /// <summary>True while the label's time has not run out.</summary>
    public bool UpdateEffect() => Now < _endTime;

    public void Progress()
    {
    }

    public void End()
    {
    }
}

/// <summary>Makes the result labels and removes each once its time is up or its node has gone.</summary>
public sealed class UIEventIndicatorManager : Component
{
    private static readonly Shell.RunScoped<UIEventIndicatorManager?> instance = new(() => null);
    private static readonly Shell.RunScoped<List<UIEventIndicator>> indicators = new(() => new List<UIEventIndicator>());

    public static IReadOnlyList<UIEventIndicator> Live => indicators.Value;

    private static UIEventIndicatorManager? Instance(World world)
    {
        if (instance.Value.Alive())
            return instance.Value;
        var node = new Node("UIEventIndicatorManager");
        world.PersistentScene.AddRoot(node);
        instance.Value = node.AddComponent<UIEventIndicatorManager>();
        return instance.Value;
    }

    /// <summary>A label from the template under the parent, with the text, for its time; none without a template or a parent.</summary>
    public static UIEventIndicator? ShowMessage(Template? template, Node? parent, string text)
    {
        if (template is null || !parent.Alive() || parent.Scene?.World is not { } world)
            return null;
        var manager = Instance(world);
        var label = manager?.InitIndicator(template, parent);
        label?.Init(text);
        return label;
    }

    public static void ClearAll()
    {
        foreach (var label in indicators.Value)
        {
            if (label.Alive())
                label.World?.Destroy(label.Node);
        }
        indicators.Value.Clear();
    }

    public UIEventIndicator? InitIndicator(Template template, Node parent)
    {
        var made = template.Instantiate(World!, parent);
        if (made.GetComponent<UIEventIndicator>() is not { } label)
        {
            World!.Destroy(made);
            return null;
        }
        made.SetActive(true);
        if (made.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        indicators.Value.Add(label);
        return label;
    }

    protected override void Tick()
    {
        var list = indicators.Value;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var label = list[i];
            if (label.Alive() && label.UpdateEffect())
                continue;
            list.RemoveAt(i);
            if (label.Alive())
                World!.Destroy(label.Node);
        }
    }

    protected override void OnRemove()
    {
        if (ReferenceEquals(instance.Value, this))
            instance.Value = null;
    }
}
