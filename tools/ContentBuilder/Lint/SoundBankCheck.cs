using CardClient.Fx;

namespace CardClient.ContentBuilder.Lint;

/// <summary>
/// Every sound group of a template has a clip it can play, every playlist has tracks, and both play into a
/// group of the global mixer (when a bundle has one).
/// </summary>
internal sealed class SoundBankCheck : LintCheck
{
    public override bool NeedsDependencies => true;

    public override void Run(LintInput input, BuildResult result)
    {
        var audio = AudioContent.Of(input);
        foreach (var (file, root) in audio.Templates)
        {
            foreach (var node in root.DescendantsAndSelf())
            {
                if (node.GetComponent<SoundGroup>() is { } group)
                {
                    if (!group.Variations.Any(v => v.Clip is { IsValid: true }))
                        result.Errors.Add(new Finding(file, 0, $"The sound group '{node.Name}' has no clip to play"));
                    MixerGroup(file, node.Name, group.MixerGroup, audio, result);
                }
                if (node.GetComponent<Playlist>() is { } playlist)
                {
                    if (playlist.Tracks.Count == 0)
                        result.Errors.Add(new Finding(file, 0, $"The playlist '{node.Name}' has no tracks"));
                    MixerGroup(file, node.Name, playlist.MixerGroup, audio, result);
                }
            }
        }
    }

    private static void MixerGroup(string file, string owner, string name, AudioContent audio, BuildResult result)
    {
        if (audio.MixerGroups.Count > 0 && !audio.MixerGroups.Contains(name))
            result.Errors.Add(new Finding(file, 0, $"'{owner}' plays into '{name}', which is no group of the mixer {AudioManager.MixerName}"));
    }
}
