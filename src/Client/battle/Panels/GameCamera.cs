using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// The battle camera's component: it exposes the camera's animation controller (the battle screen starts
/// the intro flight on it) and shows the battle HUD when the flight's last event arrives.
/// </summary>
public sealed class GameCamera : Component
{
    private static readonly RunScoped<AnimController?> animController = new(() => null);

    public static AnimController? AnimController
    {
        get => animController.Value.Alive() ? animController.Value : null;
        private set => animController.Value = value;
    }

    protected override void OnBegin() => AnimController = GetComponent<AnimController>();

    /// <summary>Animation event at the end of the intro flight.</summary>
    public void IntroFlyInComplete() => (BaseUI.ActiveUI as IMatchScreen)?.ShowHUD();
}
