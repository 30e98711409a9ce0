using CardClient.Engine;
using CardClient.Events;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>What a sample screen of pieces needs stepped each frame: the content loads, then the board-event bus.</summary>
internal sealed class ScreenStepper : Component
{
    protected override void Tick()
    {
        UIServices.Content.Update();
        EventManager.Instance.Update();
    }
}
