using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>
/// Plays a sound group of the sound bank by name at the engine step its trigger type names, on a click of
/// the button on its node, or when one of its operations is called. The sound bank picks the variation,
/// so an index is not used.
/// </summary>
public sealed class SoundBankTrigger : Component
{
    public string m_GroupName = string.Empty;
    public AudioTrigger.TriggerType m_TriggerType;

    public void Play() => AudioManager.PlaySound(m_GroupName);

    public void PlayIndex(int index) => AudioManager.PlaySound(m_GroupName);

    public void PlayNext() => AudioManager.PlaySound(m_GroupName);

    public void PlayGroup(string name) => AudioManager.PlaySound(name);

    public void PlayGroupIndex(string name, int index) => AudioManager.PlaySound(name);

    protected override void OnCreate() => At(AudioTrigger.TriggerType.OnCreate);

    protected override void OnBegin()
    {
        At(AudioTrigger.TriggerType.OnBegin);
        if (m_TriggerType == AudioTrigger.TriggerType.OnClick)
            TriggerButtons.Listen(this, nameof(SoundBankTrigger), Play);
    }

    protected override void OnActivate() => At(AudioTrigger.TriggerType.OnActivate);

    protected override void OnDeactivate() => At(AudioTrigger.TriggerType.OnDeactivate);

    protected override void OnRemove() => At(AudioTrigger.TriggerType.OnRemove);

    private void At(AudioTrigger.TriggerType step)
    {
        if (m_TriggerType == step)
            Play();
    }
}
