using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>
/// Opens and closes a panel by changing its height (or width) with a cubic ease-out over real time, showing
/// one set of nodes while it is expanded and another while it is minimized.
/// </summary>
public sealed class PanelExpander : Component
{
    public enum Axis
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public Axis ExpandAxis;
    public float ExpandedSize;
    public float MinimizedSize;
    public bool MinimizedByDefault = true;
    public float ExpandDuration = 0.6f;
    public float MinimizeDuration = 0.6f;
    public Button? ExpandButton;
    public Button? MinimizeButton;
    public Node[] VisibleWhenExpanded = Array.Empty<Node>();
    public Node[] VisibleWhenMinimized = Array.Empty<Node>();

    /// <summary>Raised when an expansion starts.</summary>
    public readonly UICallback OnExpand = new();

    /// <summary>Raised when a minimization starts.</summary>
    public readonly UICallback OnMinimize = new();

    private RectTransform? _rect;
    private float _from;
    private float _to;
    private float _duration;
    private float _time = float.MaxValue;

    /// <summary>True after <see cref="Expand"/> or <see cref="ExpandNow"/> until the next minimize.</summary>
    public bool IsExpanded { get; private set; }

    private int AxisIndex => ExpandAxis == Axis.Horizontal ? 0 : 1;

    protected override void OnBegin()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect is null)
        {
            PlatformLog.Error($"PanelExpander on '{Node.Path}' must sit on a node with a UI rectangle.", "UI");
            Enabled = false;
            return;
        }
        ExpandButton?.OnClick.AddListener(Expand);
        MinimizeButton?.OnClick.AddListener(Minimize);
        if (MinimizedByDefault)
            Minimize();
        else
            Expand();
        _duration = 1f;
        _time = 1f;
    }

    public void Expand() => Change(ExpandedSize, ExpandDuration, expanded: true);

    public void Minimize() => Change(MinimizedSize, MinimizeDuration, expanded: false);

    public void ExpandNow()
    {
        Expand();
        _duration = 1f;
        _time = 1f;
    }

    public void MinimizeNow()
    {
        Minimize();
        _duration = 1f;
        _time = 1f;
    }

    private void Change(float to, float duration, bool expanded)
    {
        _from = _rect is null ? to : _rect.Size[AxisIndex];
        _to = to;
        // A negative duration would keep the step from ever running; it counts as none.
        _duration = MathF.Max(0f, duration);
        _time = 0f;
        IsExpanded = expanded;
        foreach (var node in VisibleWhenExpanded)
        {
            if (node.Alive())
                node.SetActive(expanded);
        }
        foreach (var node in VisibleWhenMinimized)
        {
            if (node.Alive())
                node.SetActive(!expanded);
        }
        (expanded ? OnExpand : OnMinimize).Invoke();
    }

    protected override void Tick()
    {
        if (_rect is null || _time > _duration)
            return;
        _time = MathF.Min(_time + World!.Runtime.Clock.UnscaledDeltaTime, _duration);
        // A change of no length is at its end at once.
        var f = _duration > 0f ? 1f - MathF.Pow(1f - _time / _duration, 3f) : 1f;
        _rect.SetSizeWithCurrentAnchors(AxisIndex, _from + Math.Clamp(f, 0f, 1f) * (_to - _from));
    }
}
