/*
 * Checks sound content in two passes, because what a template may refer to can sit in a bundle
 * read later. The first pass loads each bundle, reports bad clips, and gathers the mixer's group
 * names and the sound bank's groups, while queuing one check per template. The second pass runs
 * the queued checks against the complete mixer groups. Last, if a sound bank was found, the lookup
 * tables on disk are compared with its groups.
 */
using CardClient.Engine;
using CardClient.Engine.Audio;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Fx;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.ContentBuilder.Lint;

/// <summary>
/// The checks of sound content: every ".wav" file is a PCM WAV sound; every sound group of a template has a
/// clip to play and, like every playlist, plays into a group of the global mixer; a playlist has tracks;
/// and every sound the lookup tables name (their "Audio" columns, every column of the voice-over tables) is
/// a group of the sound-bank container.
/// </summary>
internal static class AudioLint
{
    public const string LookupFolder = "resources/LookupData";
    private const string AudioColumn = "Audio";
    private static readonly string[] VoiceTables = { "VoiceOver", "CommanderVO" };

    public static void Check(string contentRoot, IReadOnlyList<BundleSource> bundles, BuildResult result)
    {
        // Errors already recorded stop the sound checks, since the code below loads the bundles
        // and looks them up by name.
        if (!result.Succeeded)
            return;
        var byName = bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        // Both sets are filled while the bundles are read; the queued checks hold a reference to
        // mixerGroups, so they see its final content and not what it held when they were queued.
        var mixerGroups = new HashSet<string>(StringComparer.Ordinal);
        var groups = new HashSet<string>(StringComparer.Ordinal);
        var hasBank = false;
        var checks = new List<Action>();
        foreach (var bundle in bundles)
        {
            var registry = new BundleRegistry();
            foreach (var dependency in ContentLint.WithDependencies(bundle, byName).Skip(1))
                _ = new AssetBundle(ContentLint.Contents(dependency), registry);
            var loaded = new AssetBundle(ContentLint.Contents(bundle), registry);
            foreach (var entry in bundle.Entries)
            {
                var asset = loaded.LoadAsset(AssetNames.FromPath(entry.AssetPath));
                switch (asset)
                {
                    case AudioClip { IsValid: false } clip:
                        result.Errors.Add(new Finding(entry.SourceFile, 0, $"The clip '{clip.Name}' is no PCM WAV sound"));
                        break;
                    case AudioMixer mixer when mixer.Name == AudioManager.MixerName:
                        foreach (var group in mixer.Groups)
                            mixerGroups.Add(group.Name);
                        break;
                    case Template template:
                        var file = entry.SourceFile;
                        var root = template.Root;
                        // The bank is recognised by the root's name together with its groups node;
                        // a child counts as a group only if it carries a SoundGroup.
                        if (root.Name == AudioManager.ContainerName && root.FindChild(SoundBank.GroupsNode) is { } bank)
                        {
                            hasBank = true;
                            foreach (var child in bank.Children.Where(c => c.GetComponent<SoundGroup>() is not null))
                                groups.Add(child.Name);
                        }
                        checks.Add(() => CheckTemplate(file, root, mixerGroups, result));
                        break;
                }
            }
        }
        // The mixer may come in any bundle: its groups are known once all are read.
        foreach (var check in checks)
            check();
        // Without a bank there is nothing to compare with, and each sound named in a table would
        // be reported as missing.
        if (hasBank)
            CheckTables(contentRoot, groups, result);
    }

    private static void CheckTemplate(string file, Node root, HashSet<string> mixerGroups, BuildResult result)
    {
        foreach (var node in root.DescendantsAndSelf())
        {
            if (node.GetComponent<SoundGroup>() is { } group)
            {
                // One valid clip is enough; variations with a missing or invalid clip beside it
                // are not reported here.
                if (!group.Variations.Any(v => v.Clip is { IsValid: true }))
                    result.Errors.Add(new Finding(file, 0, $"The sound group '{node.Name}' has no clip to play"));
                CheckMixerGroup(file, node.Name, group.MixerGroup, mixerGroups, result);
            }
            if (node.GetComponent<Playlist>() is { } playlist)
            {
                if (playlist.Tracks.Count == 0)
                    result.Errors.Add(new Finding(file, 0, $"The playlist '{node.Name}' has no tracks"));
                CheckMixerGroup(file, node.Name, playlist.MixerGroup, mixerGroups, result);
            }
        }
    }

    private static void CheckMixerGroup(string file, string owner, string name, HashSet<string> mixerGroups, BuildResult result)
    {
        // An empty set means that no mixer group was found in the bundles, so the name cannot be
        // judged and is let pass.
        if (mixerGroups.Count > 0 && !mixerGroups.Contains(name))
            result.Errors.Add(new Finding(file, 0, $"'{owner}' plays into '{name}', which is no group of the mixer {AudioManager.MixerName}"));
    }

    private static void CheckTables(string contentRoot, HashSet<string> groups, BuildResult result)
    {
        var folder = Path.Combine(contentRoot, LookupFolder);
        if (!Directory.Exists(folder))
            return;
        // The file system promises no order, so sorting keeps the messages in the same order from
        // run to run.
        foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var relative = $"{LookupFolder}/{Path.GetFileName(path)}";
            JObject table;
            try
            {
                using var reader = new JsonTextReader(new StringReader(File.ReadAllText(path)));
                // Line information is loaded so that a bad cell can be reported at its own line; a
                // file whose top level is no object is passed over without an error.
                if (JToken.ReadFrom(reader, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load }) is not JObject read)
                    continue;
                table = read;
            }
            catch (JsonReaderException e)
            {
                // A malformed table is reported, and the remaining tables are still checked.
                result.Errors.Add(new Finding(relative, e.LineNumber, e.Message));
                continue;
            }
            // A name's position in "Results" is the index of its cell in each row, so unnamed
            // columns stay in the list as null to keep the positions aligned.
            var names = (table["Results"] as JArray)?.Select(r => (string?)r["Name"]).ToList() ?? new List<string?>();
            var isVoice = VoiceTables.Contains(Path.GetFileNameWithoutExtension(path));
            // For the names "Id" and "Audio" an ordinary table gives column 1, while a voice table
            // gives columns 0 and 1.
            var columns = Enumerable.Range(0, names.Count).Where(i => isVoice || names[i] == AudioColumn).ToList();
            if (columns.Count == 0)
                continue;
            // The default row is checked like the others; if it is absent, OfType drops the null.
            var rows = (table["Entries"] as JArray ?? new JArray()).Append(table["DefaultEntry"]).OfType<JObject>();
            foreach (var row in rows)
            {
                if (row["Results"] is not JArray cells)
                    continue;
                // Rows may be shorter than the column list; columns past their end are skipped.
                foreach (var i in columns.Where(i => i < cells.Count))
                {
                    // Cells that are empty or hold no string name no sound and are ignored.
                    if (cells[i].Type == JTokenType.String && (string)cells[i]! is { Length: > 0 } sound && !groups.Contains(sound))
                        result.Errors.Add(new Finding(relative, BundleSource.Line(cells[i]),
                            $"The sound '{sound}' ({names[i]}) is no group of the sound bank {AudioManager.ContainerName}"));
                }
            }
        }
    }
}
