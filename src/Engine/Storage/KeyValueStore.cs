using System.Globalization;
using CardClient.Engine.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Storage;

/// <summary>
/// The persistent key-value store of integers, floats and strings, kept in one JSON file.
/// A save writes a temporary file and renames it over the old one, so a crash mid-save leaves the
/// previous file whole. A file that cannot be read is reported and moved aside, never silently dropped.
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
        try
        {
            var root = JObject.Parse(File.ReadAllText(path));
            foreach (var (key, token) in root)
            {
                if (token is not JObject entry)
                    throw new FormatException($"entry '{key}' is not an object");
                var type = (string?)entry["type"];
                var value = entry["value"] ?? throw new FormatException($"entry '{key}' has no value");
                _values[key] = type switch
                {
                    "int" => (Kind.Int, (object)value.Value<int>()),
                    "float" => (Kind.Float, float.Parse(value.Value<string>()!, NumberStyles.Float, CultureInfo.InvariantCulture)),
                    "string" => (Kind.String, value.Value<string>() ?? string.Empty),
                    _ => throw new FormatException($"entry '{key}' has unknown type '{type}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or IOException)
        {
            _values.Clear();
#pragma warning disable RS0030 // The name of the file set aside tells when it was found unreadable.
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
#pragma warning restore RS0030
            PlatformLog.Error($"The key-value store {path} could not be read ({e.Message}); it was moved to {aside} and a new store was started.", "Storage");
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (IOException)
            {
            }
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
