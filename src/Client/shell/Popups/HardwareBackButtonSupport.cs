using CardClient.Engine;
using CardClient.Engine.Input;
using CardClient.Engine.Logging;
using CardClient.Engine.UI;
using CardClient.Engine.UI.Events;

namespace CardClient.Shell;

/// <summary>
/// Lets the device's back key (Escape) press an on-screen back button, but only when that button is
/// visibly on top: a ray is cast at the button's centre and an image with a raycast target in front of it
/// (a popup's blocking panel, say) stops the key.
/// </summary>
public sealed class HardwareBackButtonSupport : Component
{
    private const string Category = "BackKey";

    public Button? backButton;

    protected override void Tick()
    {
        if (!backButton.Alive() || !backButton.IsActiveAndEnabled || !backButton.IsInteractable())
            return;
        if (!World!.Runtime.Input.KeyPressedThisFrame(Key.Escape))
            return;
        PlatformLog.Info("***** Escape key pressed", Category);

        // Every canvas draws straight onto the screen, so a rectangle under one is already in screen pixels.
        var rect = backButton.GetComponent<RectTransform>();
        if (Node.GetComponentInParent<Canvas>() is null || rect is null)
        {
            PlatformLog.Info("***** Unable to convert to screen space", Category);
            return;
        }
        var point = rect.ScreenRect.Center;
        PlatformLog.Info("***** About to raycast", Category);
        var hits = EventSystem.Of(World)?.RaycastAll(point) ?? Array.Empty<RaycastResult>();
        foreach (var hit in hits)
        {
            if (ReferenceEquals(hit.Node, backButton.Node))
            {
                backButton.OnClick.Invoke();
                return;
            }
            if (hit.Graphic is Image { RaycastTarget: true })
            {
                PlatformLog.Info("***** Raycast blocked by " + hit.Node.Name, Category);
                return;
            }
        }
        PlatformLog.Info("***** No line to our button. Isn't that strange", Category);
    }
}
