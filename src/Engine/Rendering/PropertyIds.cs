using System.Collections.Concurrent;

namespace CardClient.Engine.Rendering;

/// <summary>
/// The process-wide numbers of shader property names: the same name always gives the same id. Ids only
/// stand for names; nothing else is kept here, so parallel worlds share nothing through it.
/// </summary>
public static class PropertyIds
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();
    private static int _next;

    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Ids.TryGetValue(name, out var id))
            return id;
        lock (Names)
        {
            if (Ids.TryGetValue(name, out id))
                return id;
            id = ++_next;
            Names[id] = name;
            Ids[name] = id;
            return id;
        }
    }

    /// <summary>The name of an id, or null for a number that no name was given.</summary>
    public static string? NameOf(int id) => Names.TryGetValue(id, out var name) ? name : null;
}
