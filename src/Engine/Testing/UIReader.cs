using System.Numerics;
using System.Text;
using CardClient.Engine.Drawing;
using CardClient.Engine.Hosting;
using CardClient.Engine.Input;
using CardClient.Engine.UI;

namespace CardClient.Engine.Testing;

/// <summary>
/// Reads what the UI of a headless world shows and drives it like a player: labels' shown text, images,
/// shown nodes and rectangles by node path (as <see cref="World.FindByPath"/> takes it), clicks and drags
/// through the injected pointer, and keys.
/// </summary>
public sealed class UIReader
{
    private readonly HeadlessHost _host;

    public UIReader(HeadlessHost host) => _host = host;

    private World World => _host.World;

    public Node? Find(string path) => World.FindByPath(path);

    public Node Get(string path) => Find(path) ?? throw new InvalidOperationException($"No node at '{path}'.");

    /// <summary>The text the label at the path (or the first label under it) shows, markup left out and
    /// cut at its visible-character limit; null when there is none.</summary>
    public string? Text(string path)
    {
        var node = Find(path);
        var label = node?.GetComponent<Label>() ?? node?.GetComponentInChildren<Label>(includeInactive: true);
        return label is null ? null : Shown(label);
    }

    /// <summary>The node is active in its scene and not faded out by a canvas group.</summary>
    public bool IsShown(string path)
    {
        var node = Find(path);
        return node is not null && node.ActiveInHierarchy && CanvasGroup.StateAt(node).Alpha > 0f;
    }

    public RectF Rect(string path)
    {
        RefreshLayout();
        return Get(path).GetComponent<RectTransform>()?.ScreenRect
               ?? throw new InvalidOperationException($"'{path}' has no rectangle.");
    }

    public Image? Image(string path) => Find(path)?.GetComponent<Image>();

    /// <summary>The texts of every label drawn this frame, in drawing order (bottom first).</summary>
    public IReadOnlyList<string> VisibleTexts()
    {
        RefreshLayout();
        var texts = new List<string>();
        foreach (var canvas in UISystem.Of(World).DrawRoots())
        {
            foreach (var item in UIGraphics.Collect(canvas))
            {
                if (item.Graphic is Label label && item.Alpha > 0f && label.Color.A > 0f && Shown(label) is { Length: > 0 } text)
                    texts.Add(text);
            }
        }
        return texts;
    }

    /// <summary>The node of the top-most graphic that catches the pointer at the point.</summary>
    public Node? TopNodeAt(Vector2 point)
    {
        RefreshLayout();
        var hits = UISystem.Of(World).RaycastAll(point);
        return hits.Count > 0 ? hits[0].Node : null;
    }

    /// <summary>Presses and releases the pointer at the centre of the node's rectangle (two frames).</summary>
    public void Click(string path) => ClickAt(Rect(path).Center);

    /// <summary>The shown label under the path whose text (markup left out) is the text; null for none.</summary>
    public Label? FindText(string underPath, string text)
    {
        RefreshLayout();
        return Find(underPath)?.GetComponentsInChildren<Label>()
            .FirstOrDefault(l => l.Node.ActiveInHierarchy && CanvasGroup.StateAt(l.Node).Alpha > 0f && Shown(l) == text);
    }

    /// <summary>Clicks the centre of the shown label under the path that reads the text, as a player presses what they read.</summary>
    public void ClickText(string underPath, string text)
    {
        var label = FindText(underPath, text) ?? throw new InvalidOperationException($"No shown label under '{underPath}' reads '{text}'.");
        ClickAt(label.Node.GetComponent<RectTransform>()!.ScreenRect.Center);
    }

    public void ClickAt(Vector2 point)
    {
        _host.Input.PressPointer(point);
        _host.Input.ReleasePointer(point);
        _host.RunFrames(2);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        _host.Input.PressPointer(from);
        for (var i = 1; i <= steps; i++)
            _host.Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
        _host.Input.ReleasePointer(to);
        _host.RunFrames(steps + 2);
    }

    /// <summary>Presses a key for one frame and lets it go in the next.</summary>
    public void PressKey(Key key)
    {
        _host.Input.PressKey(key);
        _host.Input.ReleaseKey(key);
        _host.RunFrames(2);
    }

    public void Type(string text)
    {
        _host.Input.Type(text);
        _host.RunFrames(1);
    }

    public void RefreshLayout() => UISystem.Of(World).UpdateLayout();

    private static string Shown(Label label)
    {
        var plain = label.PlainText;
        var limit = label.MaxVisibleCharacters;
        var sb = new StringBuilder(plain.Length);
        var counted = 0;
        foreach (var c in plain)
        {
            if (c != '\n')
            {
                if (counted >= limit)
                    break;
                counted++;
            }
            sb.Append(c);
        }
        return sb.ToString();
    }
}
