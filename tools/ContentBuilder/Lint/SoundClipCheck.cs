using CardClient.Engine.Content;

namespace CardClient.ContentBuilder.Lint;

/// <summary>Every ".wav" file is a PCM WAV sound: the client plays nothing of one that is not.</summary>
internal sealed class SoundClipCheck : LintCheck
{
    public override bool NeedsDependencies => true;

    public override void Run(LintInput input, BuildResult result)
    {
        foreach (var (file, asset) in AudioContent.Of(input).Assets)
        {
            if (asset is AudioClip { IsValid: false } clip)
                result.Errors.Add(new Finding(file, 0, $"The clip '{clip.Name}' is no PCM WAV sound"));
        }
    }
}
