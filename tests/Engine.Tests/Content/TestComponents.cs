using System.Numerics;
using CardClient.Engine.Content;
using CardClient.Engine.Content.Templates;

namespace CardClient.Engine.Tests.Content;

public enum Mood
{
    Calm,
    Angry,
}

[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
}

/// <summary>A plain data class of our own, settable as an object of its fields.</summary>
public sealed class PanelSettings
{
    public int Columns;
    public string Style = "";
}

/// <summary>A component with a field of every kind content can set.</summary>
public sealed class TestPanel : Component
{
    public string Title = "";
    public int Count;
    public float Speed;
    public bool Flag;
    public byte Small;
    public Mood Mood;
    public Sides Sides;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint = Color.White;
    public Node? Target;
    public TestPanel? Other;
    public Texture? Icon;
    public TextAsset? Data;
    public Template? Prefab;
    public List<int> Numbers = new();
    public string[] Tags = Array.Empty<string>();
    public List<Node> Nodes = new();
    public PanelSettings Settings = new();

    [SerializedField]
    private int hidden = 0;

    private int notData = 0;

    public int Hidden => hidden;
    public int NotData => notData;
    public int Created { get; private set; }

    protected internal override void OnCreate() => Created++;
}

/// <summary>Names a child path and a localisation key, as screens do.</summary>
[RequiresNodes("Canvas/Button")]
public sealed class TestScreen : Component
{
    [NodePath]
    public string Logo = "Canvas/Logo";

    [LocalizationKey]
    public string Caption = "";
}

public abstract class AbstractPart : Component
{
}

public sealed class NotAComponent
{
    public int Value;
}
