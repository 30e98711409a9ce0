using CardClient.Engine.Content;
using CardClient.Engine.Content.Templates;
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Audio;

/// <summary>
/// A mixer: a tree of groups under one top group, and exposed parameters, each the level of one group
/// set by name in decibels (-80 to +20). Stored as ".mixer" JSON:
/// <c>{"master": {"name": "Master", "volume": 0, "children": [{"name": "Music"}, ...]},
/// "parameters": {"MasterVolume": "Master", "MusicVolume": "Master/Music"}}</c>; a parameter names its group
/// by name or by path, and group names are unique in a mixer.
/// </summary>
public sealed class AudioMixer : Asset
{
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    /// <summary>A mixer made in code, with only its top group.</summary>
    public AudioMixer(string path, string masterName = "Master", float masterVolume = 0f) : base(path)
    {
        Master = new AudioMixerGroup(this, masterName, null, masterVolume);
        _groups.Add(Master);
    }

    public AudioMixerGroup Master { get; }

    /// <summary>Every group, the top one first, then depth first in child order.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public IReadOnlyCollection<string> ExposedParameters => _parameters.Keys;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup parent, float volume = 0f)
    {
        if (!ReferenceEquals(parent.Mixer, this))
            throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        if (_groups.Any(g => g.Name == name))
            throw new ArgumentException($"The mixer already has a group '{name}'.", nameof(name));
        var group = new AudioMixerGroup(this, name, parent, volume);
        // Depth first: after the parent's last descendant.
        var at = _groups.IndexOf(parent) + 1;
        while (at < _groups.Count && IsBelow(_groups[at], parent))
            at++;
        _groups.Insert(at, group);
        return group;
    }

    public void Expose(string parameter, AudioMixerGroup group)
    {
        if (!ReferenceEquals(group.Mixer, this))
            throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        _parameters[parameter] = group;
    }

    /// <summary>Sets an exposed parameter (clamped to -80..+20 dB); false when the mixer has none of that name.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!_parameters.TryGetValue(parameter, out var group))
            return false;
        group.Volume = decibels;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        decibels = 0f;
        if (!_parameters.TryGetValue(parameter, out var group))
            return false;
        decibels = group.Volume;
        return true;
    }

    /// <summary>The groups whose name or whole path is the text, in the order of <see cref="Groups"/>.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string nameOrPath) =>
        _groups.Where(g => g.Name == nameOrPath || g.Path == nameOrPath).ToArray();

    private static bool IsBelow(AudioMixerGroup group, AudioMixerGroup ancestor)
    {
        for (var g = group.Parent; g is not null; g = g.Parent)
        {
            if (ReferenceEquals(g, ancestor))
                return true;
        }
        return false;
    }

    /// <summary>Reads a ".mixer" file; faults go to the context's problems. Null when there is no usable top group.</summary>
    internal static AudioMixer? Read(string path, byte[] bytes, NodeTreeContext context)
    {
        if (context.Parse(new TextAsset(path, bytes).Text) is not { } json)
            return null;
        if (json is not JObject root)
        {
            context.Problem(json, "A mixer is an object with \"master\" and \"parameters\"");
            return null;
        }
        foreach (var property in root.Properties().Where(p => p.Name is not ("master" or "parameters")))
            context.Problem(property, $"A mixer has no setting '{property.Name}'");
        if (root["master"] is not JObject master || GroupName(master) is not { } masterName)
        {
            context.Problem(root["master"] ?? root, "A mixer needs its top group: \"master\": {\"name\": ...} (a name without '/')");
            return null;
        }
        var mixer = new AudioMixer(path, masterName, Volume(master, context));
        mixer.ReadChildren(master, mixer.Master, context);
        if (root["parameters"] is { } parameters)
            mixer.ReadParameters(parameters, context);
        return mixer;
    }

    private void ReadChildren(JObject owner, AudioMixerGroup parent, NodeTreeContext context)
    {
        foreach (var property in owner.Properties().Where(p => p.Name is not ("name" or "volume" or "children")))
            context.Problem(property, $"A mixer group has no setting '{property.Name}'");
        if (owner["children"] is not { } children)
            return;
        if (children is not JArray list)
        {
            context.Problem(children, "\"children\" is a list of groups");
            return;
        }
        foreach (var item in list)
        {
            if (item is not JObject child || GroupName(child) is not { } name)
            {
                context.Problem(item, "A mixer group is an object with a \"name\" (a text without '/')");
                continue;
            }
            if (_groups.Any(g => g.Name == name))
            {
                context.Problem(child["name"], $"The mixer has two groups named '{name}'");
                continue;
            }
            ReadChildren(child, AddGroup(name, parent, Volume(child, context)), context);
        }
    }

    private void ReadParameters(JToken parameters, NodeTreeContext context)
    {
        if (parameters is not JObject map)
        {
            context.Problem(parameters, "\"parameters\" maps each exposed name to a group");
            return;
        }
        foreach (var property in map.Properties())
        {
            var target = property.Value.Type == JTokenType.String ? (string)property.Value! : null;
            var group = target is null ? null : FindMatchingGroups(target).FirstOrDefault();
            if (group is null)
                context.Problem(property, $"The parameter '{property.Name}' names no group of this mixer");
            else
                Expose(property.Name, group);
        }
    }

    private static string? GroupName(JObject group)
    {
        if (group["name"] is { Type: JTokenType.String } token && (string)token! is { Length: > 0 } name && !name.Contains('/'))
            return name;
        return null;
    }

    private static float Volume(JObject group, NodeTreeContext context)
    {
        if (group["volume"] is not { } token)
            return 0f;
        if (token.Type is JTokenType.Integer or JTokenType.Float && (float)token is var v && v >= Decibels.Silence && v <= Decibels.Maximum)
            return v;
        context.Problem(token, "\"volume\" is a level from -80 to 20 dB");
        return 0f;
    }
}
