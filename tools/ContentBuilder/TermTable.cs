/*
 * Merges the term files of the localisation folder into one ordinal, case-sensitive set. Faults go
 * into the build result and do not stop the loop, so a set can come back that lacks the terms of a
 * faulty file. Callers must tell null, meaning no term files, from an empty set, meaning files
 * that gave no terms.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.ContentBuilder;

/// <summary>The localisation terms ("Page/Key") of the term tables under resources/Localization/, which key fields may name.</summary>
internal static class TermTable
{
    public const string Folder = "resources/Localization";

    /// <summary>Every term of every language's table; null when there is no table (the check is then skipped).</summary>
    public static IReadOnlySet<string>? Read(string contentRoot, BuildResult result)
    {
        var folder = Path.Combine(contentRoot, Folder);
        if (!Directory.Exists(folder))
            return null;
        var files = Directory.GetFiles(folder, "*.terms.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        if (files.Length == 0)
            return null;
        var terms = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = $"{Folder}/{Path.GetFileName(file)}";
            try
            {
                if (JObject.Parse(File.ReadAllText(file))["Pages"] is not JObject pages)
                {
                    result.Errors.Add(new Finding(relative, 1, "A term table has an object \"Pages\""));
                    continue;
                }
                foreach (var page in pages.Properties())
                {
                    if (page.Value is JObject keys)
                    {
                        // The page "Menu" with the key "Play" gives "Menu/Play"; a term found in
                        // several files is kept once, and one file is enough to make it known.
                        foreach (var key in keys.Properties())
                            terms.Add(page.Name + "/" + key.Name);
                    }
                }
            }
            catch (JsonReaderException e)
            {
                // A root that is not an object also lands here, as JObject.Parse throws for it.
                result.Errors.Add(new Finding(relative, e.LineNumber, e.Message));
            }
        }
        return terms;
    }
}
