using System.Globalization;
using CardClient.Engine.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Storage;

/// <summary>
/// The persistent key-value store of integers, floats and strings, kept in one JSON file.
/// A save writes a temporary file and renames it over the old one, so a crash mid-save leaves the
/// previous file whole. A file that cannot be read is reported and moved aside, never silently dropped;
/// a file with values that cannot be read keeps the others and is copied aside with them.
/// </summary>
public sealed class KeyValueStore
{
    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly Dictionary<string, (Kind Kind, object Value)> _values = new(StringComparer.Ordinal);
    private readonly string? _path;

    /// <summary>A store that lives in memory only.</summary>
    public KeyValueStore()
    {
    }

    public KeyValueStore(string path)
    {
        _path = Path.GetFullPath(path);
        Load();
    }

    public string? FilePath => _path;
    public bool IsDirty { get; private set; }

    /// <summary>Called after the temporary file is written and before the rename; tests use it to crash a save.</summary>
    internal Action? BeforeRename { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.Value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.Value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? (string)v.Value : defaultValue;

    public void SetInt(string key, int value) => Set(key, Kind.Int, value);
    public void SetFloat(string key, float value) => Set(key, Kind.Float, value);
    public void SetString(string key, string value) => Set(key, Kind.String, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        IsDirty = true;
    }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    private void Set(string key, Kind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Kind == kind && Equals(old.Value, value))
            return;
        _values[key] = (kind, value);
        IsDirty = true;
    }

    /// <summary>Writes the store to its file now (atomically). Answers false and logs when the write fails.</summary>
    public bool Save()
    {
        if (_path is null)
        {
            IsDirty = false;
            return true;
        }
        var tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(Serialize());
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(tmp, _path, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Could not save the key-value store to {_path}: {e.Message}", "Storage");
            return false;
        }
    }

    public void SaveIfDirty()
    {
        if (IsDirty)
            Save();
    }

    private string Serialize()
    {
        var root = new JObject();
        foreach (var (key, (kind, value)) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = new JObject
            {
                ["type"] = kind.ToString().ToLowerInvariant(),
                ["value"] = kind switch
                {
                    Kind.Int => new JValue((int)value),
                    Kind.Float => new JValue(((float)value).ToString("R", CultureInfo.InvariantCulture)),
                    _ => new JValue((string)value),
                },
            };
        }
        return root.ToString(Formatting.Indented);
    }

    private void Load()
    {
        var path = _path!;
        var tmp = path + ".tmp";
        if (File.Exists(tmp))
        {
            // Left by a save that never reached its rename: the main file is still the good one.
            TryDelete(tmp);
        }
        if (!File.Exists(path))
            return;
        JObject root;
        try
        {
            // Strings stay strings: a text that looks like a date is still the text that was saved.
            using var reader = new JsonTextReader(new StringReader(File.ReadAllText(path))) { DateParseHandling = DateParseHandling.None };
            var token = JToken.ReadFrom(reader);
            if (token is not JObject read || reader.Read())
            {
                SetAside(path, "the file does not hold one object", move: true);
                return;
            }
            root = read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            SetAside(path, e.Message, move: true);
            return;
        }
        var unreadable = ReadEntries(root);
        if (unreadable.Count == 0)
            return;
        // The readable values stay; the file as it was is kept aside, and the next save leaves the rest out.
        SetAside(path, string.Join("; ", unreadable), move: false);
        IsDirty = true;
    }

    /// <summary>Keeps every readable entry; answers why each other one was left out.</summary>
    private List<string> ReadEntries(JObject root)
    {
        var unreadable = new List<string>();
        foreach (var (key, token) in root)
        {
            if (token is not JObject entry)
                unreadable.Add($"entry '{key}' is not an object");
            else if (entry["type"] is not JValue { Type: JTokenType.String, Value: string type })
                unreadable.Add($"entry '{key}' has no type name");
            else if (ReadValue(type, entry["value"]) is not { } value)
                unreadable.Add($"entry '{key}' has no readable {type} value");
            else
                _values[key] = value;
        }
        return unreadable;
    }

    private static (Kind, object)? ReadValue(string type, JToken? value) => (type, value) switch
    {
        ("int", JValue { Type: JTokenType.Integer, Value: long number }) when number is >= int.MinValue and <= int.MaxValue => (Kind.Int, (int)number),
        ("float", JValue { Type: JTokenType.String, Value: string text })
            when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) => (Kind.Float, number),
        ("float", JValue { Type: JTokenType.Integer or JTokenType.Float } number) => (Kind.Float, number.Value<float>()),
        ("string", JValue { Type: JTokenType.String, Value: string text }) => (Kind.String, text),
        ("string", JValue { Type: JTokenType.Null }) => (Kind.String, string.Empty),
        _ => null,
    };

    /// <summary>
    /// Moves (or copies) the file to a name of its own, a second one in the same second getting another;
    /// after a move a new store starts. A failure to set it aside is reported too, never fatal.
    /// </summary>
    private void SetAside(string path, string problem, bool move)
    {
        if (move)
            _values.Clear();
#pragma warning disable RS0030 // The name of the file set aside tells when it was found unreadable.
        var stamp = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
#pragma warning restore RS0030
        var aside = stamp;
        for (var n = 1; File.Exists(aside); n++)
            aside = $"{stamp}-{n}";
        var outcome = move ? "a new store was started" : "the readable values were kept";
        try
        {
            if (move)
                File.Move(path, aside);
            else
                File.Copy(path, aside);
            PlatformLog.Error($"The key-value store {path} could not be read ({problem}); it was {(move ? "moved" : "copied")} to {aside} and {outcome}.", "Storage");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"The key-value store {path} could not be read ({problem}) nor set aside ({e.Message}); {outcome}.", "Storage");
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (IOException)
        {
        }
    }
}
