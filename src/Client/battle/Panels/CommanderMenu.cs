using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Physics;
using CardClient.Engine.UI;

namespace CardClient.Battle;

/// <summary>
/// The pop-up menu of the own commander (surrender and the quick-chat choices). Its collider covers the
/// whole canvas, so a touch anywhere while it is open lands on the menu and not on the board.
/// </summary>
public sealed class CommanderMenu : Component
{
    public const string SortUnitsPath = "BackgroundTop/SortUnits";
    public const string SurrenderPath = "BackgroundTop/Surrender";
    public const float SurrenderAnchoredY = -487f;

    protected override void OnBegin()
    {
        if (GetComponent<BoxCollider>() is { } collider && Node.GetComponentInParent<Canvas>() is { } canvas)
        {
            var device = World!.Runtime.Device;
            var scale = canvas.CurrentScale;
            collider.Center = new Vector3(0f, 0f, 1f);
            collider.Size = new Vector3(device.ScreenWidth / scale, device.ScreenHeight / scale, 1f);
        }
        Node.FindChild(SortUnitsPath)?.SetActive(false);
        if (Node.FindChild(SurrenderPath)?.GetComponent<RectTransform>() is { } surrender)
            surrender.AnchoredPosition = new Vector2(surrender.AnchoredPosition.X, SurrenderAnchoredY);
    }

    public bool IsShown => Node.ActiveSelf;

    public void Show() => Node.SetActive(true);

    public void Close() => Node.SetActive(false);
}
