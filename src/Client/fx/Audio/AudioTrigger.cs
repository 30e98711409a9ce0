using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Engine.UI;

namespace CardClient.Fx;

/// <summary>
/// Plays an <see cref="AudioGroup"/> by tag, through the group's own player, at the engine step its trigger
/// type names, on a click of the button on its node, or when one of its operations is called. Contact and
/// zone triggers never fire: our engine sends no physics contacts.
/// </summary>
public sealed class AudioTrigger : Component
{
    public enum TriggerType : byte
    {
        FunctionCall = 0,
        OnCreate = 1,
        OnBegin = 2,
        OnActivate = 3,
        OnDeactivate = 4,
        OnRemove = 5,
        OnContact = 6,
        OnZoneEnter = 7,
        OnClick = 8,
    }

    public string m_GroupName = string.Empty;
    public TriggerType m_TriggerType;

    public void Play() => AudioPlayer.Play(m_GroupName, null);

    public void PlayIndex(int index) => AudioPlayer.PlayIndex(m_GroupName, index, null);

    public void PlayNext() => AudioPlayer.PlayNext(m_GroupName, null);

    public void PlayGroup(string name) => AudioPlayer.Play(name, null);

    public void PlayGroupIndex(string name, int index) => AudioPlayer.PlayIndex(name, index, null);

    protected override void OnCreate() => At(TriggerType.OnCreate);

    protected override void OnBegin()
    {
        At(TriggerType.OnBegin);
        if (m_TriggerType == TriggerType.OnClick)
            TriggerButtons.Listen(this, nameof(AudioTrigger), Play);
    }

    protected override void OnActivate() => At(TriggerType.OnActivate);

    protected override void OnDeactivate() => At(TriggerType.OnDeactivate);

    protected override void OnRemove() => At(TriggerType.OnRemove);

    private void At(TriggerType step)
    {
        if (m_TriggerType == step)
            Play();
    }
}

/// <summary>Hooks a trigger's play to the click of the button on its node.</summary>
internal static class TriggerButtons
{
    public static void Listen(Component trigger, string kind, Action play)
    {
        if (trigger.GetComponent<Button>() is { } button)
            button.OnClick.AddListener(play);
        else
            PlatformLog.Error($"{kind} did not find a Button component to handle OnClick, in: {trigger.Name}", "Audio");
    }
}
