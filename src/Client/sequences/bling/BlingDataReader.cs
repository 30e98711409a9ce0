using CardClient.Engine.Content;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// Reads the bling assets of a resource folder: every ".json" file directly in it, in ordinal order of
/// file names (so the load order is stable), each named after its file. The effect templates the entries
/// name are resources too; each is found once here. A file that does not read is logged and left out; an
/// entry whose template is missing is logged and kept, and plays without its effect object.
/// </summary>
public static class BlingDataReader
{
    public static BlingData[] Load(ResourceFolder resources, string folder)
    {
        var loaded = new List<BlingData>();
        foreach (var file in resources.List(folder, ".json"))
        {
            var text = resources.ReadText(file);
            BlingData? data = null;
            string? error = "the file is missing";
            if (text is null || !JsonMapper.TryRead(text, out data, out error))
            {
                GameDebug.Error("The bling data {0} could not be read: {1}", file, error);
                continue;
            }
            data.Name = Path.GetFileNameWithoutExtension(file);
            FindTemplates(data, resources);
            loaded.Add(data);
        }
        return loaded.ToArray();
    }

    private static void FindTemplates(BlingData data, ResourceFolder resources)
    {
        if (data.EffectGroups is null)
            return;
        foreach (var group in data.EffectGroups)
        {
            if (group?.VFX is null)
                continue;
            foreach (var effect in group.VFX)
            {
                if (effect is null || !effect.HasBlueprint)
                    continue;
                effect.BlueprintTemplate = resources.Assets.Load<Template>(effect.Blueprint!);
                if (effect.BlueprintTemplate is null)
                    GameDebug.Error("Bling {0}: the effect template {1} was not found", data.Name, effect.Blueprint);
            }
        }
    }
}
