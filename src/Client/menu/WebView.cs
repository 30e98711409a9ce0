using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Drawing;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Menu;

/// <summary>
/// Where a web page shows on the screen. There is no web view inside the window on the desktop: a page
/// opens in the system's browser (only http and https addresses), and the view's rectangle shows a
/// placeholder with the address. The insets say how far the view's rectangle lies from each screen edge.
/// </summary>
public sealed class WebView : Component
{
    public const string PlaceholderName = "WebView";
    public const string AddressLabelName = "Address";
    public const float ShowSeconds = 0.4f;

    public string address = string.Empty;

    /// <summary>Top, left, bottom, right: the distance of the view's rectangle from each screen edge.</summary>
    [NotSerialized]
    public int[] edgeInsets = new int[4];

    /// <summary>The placeholder shown while a page is open; none otherwise.</summary>
    [NotSerialized]
    public Node? theWebView;

    protected override void OnBegin()
    {
        var device = World!.Runtime.Device;
        var rect = GetComponent<RectTransform>()?.ScreenRect ?? default;
        // The placeholder measures in the window's own pixels, so both scales are 1.
        edgeInsets = Insets(rect, device.ScreenWidth, device.ScreenHeight, device.ScreenWidth, device.ScreenHeight);
    }

    /// <summary>
    /// The insets of a rectangle given from the top left of a screen, in the units of a web view whose own
    /// screen measures <paramref name="viewWidth"/> by <paramref name="viewHeight"/>: each rounded to the
    /// nearest whole number, halves to even.
    /// </summary>
    public static int[] Insets(RectF rect, float screenWidth, float screenHeight, float viewWidth, float viewHeight)
    {
        var sw = viewWidth / screenWidth;
        var sh = viewHeight / screenHeight;
        // Corners as screen points, y up from the bottom.
        var topLeft = new Vector2(rect.X, screenHeight - rect.Y);
        var bottomRight = new Vector2(rect.X + rect.Width, screenHeight - (rect.Y + rect.Height));
        return new[]
        {
            Round(sh * (screenHeight - topLeft.Y)),
            Round(sw * topLeft.X),
            Round(sh * bottomRight.Y),
            Round(sw * (screenWidth - bottomRight.X)),
        };
    }

    private static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Opens the page in the system's browser and shows the placeholder with its address.</summary>
    public void OpenWebView(string url)
    {
        address = url;
        theWebView = Node.FindChild(PlaceholderName) ?? MakePlaceholder();
        if (theWebView.FindChild(AddressLabelName)?.GetComponent<Label>() is { } label)
            label.Text = url;
        if (!IsWebAddress(url))
        {
            OnLoadComplete(false, "only http and https addresses are opened: " + url);
            return;
        }
        var opened = World!.Runtime.Device.OpenUrl(url);
        OnLoadComplete(opened, opened ? null : "the system browser did not open " + url);
    }

    /// <summary>Hides and forgets the placeholder, when a page is open.</summary>
    public void CloseWebView()
    {
        if (!theWebView.Alive())
        {
            theWebView = null;
            return;
        }
        UIAnimator.ForceCompleteAnimations(theWebView);
        theWebView.SetActive(false);
        theWebView = null;
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private void OnLoadComplete(bool success, string? error)
    {
        if (!success)
        {
            GameDebug.Error("Something wrong in webview loading: {0}", error);
            return;
        }
        if (!theWebView.Alive())
            return;
        theWebView.SetActive(true);
        UIAnimator.FadeTo(theWebView, ShowSeconds, 0f, 1f, UIAnimation.eEase.SineOut, null);
    }

    /// <summary>A bare placeholder: the address over the view's rectangle.</summary>
    private Node MakePlaceholder()
    {
        var node = new Node(PlaceholderName);
        node.SetParent(Node);
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        node.AddComponent<CanvasGroup>();
        var labelNode = new Node(AddressLabelName);
        labelNode.SetParent(node);
        var labelRect = labelNode.AddComponent<RectTransform>();
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = Vector2.Zero;
        var label = labelNode.AddComponent<Label>();
        label.Alignment = TextAnchor.MiddleCenter;
        node.SetActive(false);
        return node;
    }
}
