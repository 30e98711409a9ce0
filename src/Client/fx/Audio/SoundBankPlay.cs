using CardClient.Engine;
using CardClient.Engine.Logging;

namespace CardClient.Fx;

/// <summary>Plays a sound group of the sound bank once, at its first frame.</summary>
public sealed class SoundBankPlay : Component
{
    /// <summary>The sound group's name.</summary>
    public string AudioGroup = string.Empty;

    protected override void OnBegin()
    {
        if (string.IsNullOrEmpty(AudioGroup))
            PlatformLog.Warning("No Audio Group set in SoundBankPlay script", "Audio");
        else
            AudioManager.PlaySound(AudioGroup);
    }
}
