/*
 * Looks up sound names from the JSON lookup tables in the bank groups that AudioContent collects.
 * Run walks the tables in ordinal file order, Read parses one and reports malformed JSON, and
 * CheckTable picks the columns that hold sounds and tests their cells. Columns and cells are tied
 * only by position: the index of a column in the table's "Results" is the index of its cell in a
 * row's "Results".
 */
using CardClient.Fx;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.ContentBuilder.Lint;

/// <summary>
/// Every sound the lookup tables name (their "Audio" columns, every column of the voice-over tables) is a
/// group of the sound-bank container: a name that matches nothing plays nothing, without a word.
/// </summary>
internal sealed class SoundNameCheck : LintCheck
{
    public const string LookupFolder = "resources/LookupData";
    private const string AudioColumn = "Audio";
    private static readonly string[] VoiceTables = { "VoiceOver", "CommanderVO" };

    public override bool NeedsDependencies => true;

    public override void Run(LintInput input, BuildResult result)
    {
        var audio = AudioContent.Of(input);
        // Without a bank or a lookup folder there is nothing to compare, so the check passes with
        // no finding.
        if (!audio.HasBank || input.ContentRoot is not { } root || !Directory.Exists(Path.Combine(root, LookupFolder)))
            return;
        foreach (var path in Directory.GetFiles(Path.Combine(root, LookupFolder), "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var relative = $"{LookupFolder}/{Path.GetFileName(path)}";
            if (Read(path, relative, result) is { } table)
                CheckTable(table, relative, VoiceTables.Contains(Path.GetFileNameWithoutExtension(path)), audio.BankGroups, result);
        }
    }

    private static JObject? Read(string path, string relative, BuildResult result)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(File.ReadAllText(path)));
            // A root that is not an object becomes null through the cast, and Run skips that table
            // without an error.
            return JToken.ReadFrom(reader, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load }) as JObject;
        }
        catch (JsonReaderException e)
        {
            result.Errors.Add(new Finding(relative, e.LineNumber, e.Message));
            return null;
        }
    }

    private static void CheckTable(JObject table, string file, bool isVoice, HashSet<string> groups, BuildResult result)
    {
        var names = (table["Results"] as JArray)?.Select(r => (string?)r["Name"]).ToList() ?? new List<string?>();
        // With the names "Id" and "Audio" this gives index 1 alone; in a voice table it gives 0
        // and 1.
        var columns = Enumerable.Range(0, names.Count).Where(i => isVoice || names[i] == AudioColumn).ToList();
        if (columns.Count == 0)
            return;
        // The default row is checked like the others; OfType drops it when it is absent or not an
        // object.
        var rows = (table["Entries"] as JArray ?? new JArray()).Append(table["DefaultEntry"]).OfType<JObject>();
        foreach (var row in rows)
        {
            if (row["Results"] is not JArray cells)
                continue;
            // A row may have fewer cells than there are columns; the missing ones are skipped.
            foreach (var i in columns.Where(i => i < cells.Count))
            {
                if (cells[i].Type == JTokenType.String && (string)cells[i]! is { Length: > 0 } sound && !groups.Contains(sound))
                    result.Errors.Add(new Finding(file, BundleSource.Line(cells[i]),
                        $"The sound '{sound}' ({names[i]}) is no group of the sound bank {AudioManager.ContainerName}"));
            }
        }
    }
}
