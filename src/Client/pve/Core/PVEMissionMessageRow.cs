using CardClient.Engine.UI.Events;
using CardClient.Shell;
using CardClient.Social;

namespace CardClient.PvE;

/// <summary>The inbox row of a finished stage's notice; a tap opens the mission screen at the notice's
/// view and stage.</summary>
public sealed class PVEMissionMessageRow : HeadedMessageRow
{
    [CardClient.Engine.NotSerialized]
    public PVEMissionResultMessage? pveMessage;

    public override void Setup(MessageData message) => pveMessage = Bind<PVEMissionResultMessage>(message, m => (m.Title, m.Description));

    public override void OnPointerClick(PointerEventData e)
    {
        if (pveMessage is null)
            return;
        PvEClientManager.SetMissionRedirection(pveMessage.Redirection);
        UIStateManager.Instance.SetState(UIState.State.Missions);
    }
}
