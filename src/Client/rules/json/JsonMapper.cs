using System.Diagnostics.CodeAnalysis;
using CardClient.Shell;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace CardClient.Rules;

/// <summary>
/// The main JSON mapper: the one owner of the settings with which every record (rule set, match, game
/// events, event logs, replies) is read and written.
/// <list type="bullet">
/// <item>Keys are the public fields under their own names; properties and non-public fields never travel.</item>
/// <item>Null members are left out; a missing key leaves the value the constructor gave.</item>
/// <item>Enumerations are written by name.</item>
/// <item>Every read builds new lists and dictionaries; nothing made by a constructor is reused or merged.</item>
/// <item>"$type" is read wherever it stands in an object (quickest where it opens it, as written here), through the allow-list of <see cref="Binder"/>;
/// a record whose "$type" is refused is logged and left out, and the rest of the document loads.</item>
/// <item>"$type" is written only by <see cref="WriteWithTypeNames"/> (the posted game event), never by
/// <see cref="Write"/>.</item>
/// <item>"$id" and "$ref" are refused: a text that holds either is not read.</item>
/// <item>Every failure to read is a <see cref="JsonException"/>, whatever the text holds.</item>
/// </list>
/// All members are safe to use from several threads.
/// </summary>
public static class JsonMapper
{
    private static readonly IContractResolver Resolver = new PublicFieldsContractResolver();

    public static RecordTypeBinder Binder { get; } = new(RecordTypes.All);

    private static readonly JsonSerializerSettings ReadSettings = CreateReadSettings();
    private static readonly JsonSerializerSettings MetadataFirstReadSettings = CreateReadSettings(MetadataPropertyHandling.Default);
    private static readonly JsonSerializerSettings PlainReadSettings = CreatePlainReadSettings();
    private static readonly JsonSerializerSettings PlainWriteSettings = CreateWriteSettings(TypeNameHandling.None);
    private static readonly JsonSerializerSettings TypedWriteSettings = CreateWriteSettings(TypeNameHandling.Auto);

    /// <summary>Writes the value without any "$type".</summary>
    public static string Write(object? value) => JsonConvert.SerializeObject(value, PlainWriteSettings);

    /// <summary>
    /// Writes the value with "$type" on a record written as the root and on every member or element that
    /// holds a subclass of its declared type (every event-log record, polymorphic card, template, effect
    /// and result). A list or dictionary written as the root stays a plain array or object.
    /// </summary>
    public static string WriteWithTypeNames(object? value)
    {
        var rootType = value is not null && Binder.IsAllowed(value.GetType()) ? typeof(object) : value?.GetType();
        return JsonConvert.SerializeObject(value, rootType, TypedWriteSettings);
    }

    /// <summary>
    /// Reads a record; throws a <see cref="JsonException"/> when the text is not a readable document. Text
    /// whose metadata opens its objects, as this mapper writes it, is read as it goes; any other is read
    /// again with "$type" looked for wherever it stands, with the same result.
    /// </summary>
    public static T? Read<T>(string json) where T : class => (T?)Read(json, typeof(T));

    public static object? Read(string json, Type type) =>
        Guarded(() => ReadMetadataFirst(json, type, out var value) ? value : JsonConvert.DeserializeObject(json, type, ReadSettings));

    /// <summary>Reads a record from an already parsed JSON value.</summary>
    public static T? Read<T>(JToken token) where T : class => Guarded(() => token.ToObject<T>(JsonSerializer.Create(ReadSettings)));

    /// <summary>
    /// Reads a record. A text that cannot be read, or that holds no record (JSON null, or a root record
    /// whose "$type" was refused), answers false with the reason; only a refusal is logged.
    /// </summary>
    public static bool TryRead<T>(string json, [NotNullWhen(true)] out T? value, out string? error) where T : class
    {
        try
        {
            value = Read<T>(json);
            error = value is null ? "the text holds no record" : null;
            return value is not null;
        }
        catch (JsonException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads a record of exactly the asked type from text a peer wrote, reading no "$type" anywhere (one is
    /// an unknown member and skipped); false with the reason when the text holds no such record.
    /// </summary>
    public static bool TryReadWithoutTypeNames<T>(string json, [NotNullWhen(true)] out T? value, out string? error) where T : class
    {
        try
        {
            value = Guarded(() => JsonConvert.DeserializeObject<T>(json, PlainReadSettings));
            error = value is null ? "the text holds no record" : null;
            return value is not null;
        }
        catch (JsonException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Parses generic JSON text (strings that look like dates stay strings); null when it is not JSON.</summary>
    public static JToken? TryParse(string json)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            var token = JToken.ReadFrom(reader);
            return reader.Read() ? null : token;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The read of text whose metadata members open their objects; false, with nothing read, when one does
    /// not. A failure of any other kind is the text's own and is thrown as the slow read would.
    /// </summary>
    private static bool ReadMetadataFirst(string json, Type type, out object? value)
    {
        try
        {
            using var reader = new MetadataFirstReader(new StringReader(json));
            // As the slow read: nothing but white space may follow the document.
            var serializer = JsonSerializer.Create(MetadataFirstReadSettings);
            serializer.CheckAdditionalContent = true;
            value = serializer.Deserialize(reader, type);
            return true;
        }
        catch (MetadataFirstReader.Misplaced)
        {
            value = null;
            return false;
        }
    }

    /// <summary>
    /// The reader lets some hostile texts fail with other exceptions ({"$type":null}, an integer past 64 bits
    /// in a 32-bit member): they are refusals like any other.
    /// </summary>
    private static T Guarded<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is NullReferenceException or ArgumentException or OverflowException or InvalidCastException or FormatException or InvalidOperationException)
        {
            throw new JsonSerializationException("The text cannot be read: " + e.Message, e);
        }
    }

    private static JsonSerializerSettings CreateReadSettings(MetadataPropertyHandling metadata = MetadataPropertyHandling.ReadAhead)
    {
        var settings = CreateCommonSettings();
        settings.TypeNameHandling = TypeNameHandling.Auto;
        settings.MetadataPropertyHandling = metadata;
        settings.SerializationBinder = Binder;
        settings.ReferenceResolverProvider = () => new RefusedReferenceResolver();
        settings.ObjectCreationHandling = ObjectCreationHandling.Replace;
        settings.DateParseHandling = DateParseHandling.None;
        settings.Error = OnReadError;
        return settings;
    }

    private static JsonSerializerSettings CreatePlainReadSettings()
    {
        var settings = CreateCommonSettings();
        settings.TypeNameHandling = TypeNameHandling.None;
        settings.MetadataPropertyHandling = MetadataPropertyHandling.Ignore;
        settings.ReferenceResolverProvider = () => new RefusedReferenceResolver();
        settings.ObjectCreationHandling = ObjectCreationHandling.Replace;
        settings.DateParseHandling = DateParseHandling.None;
        return settings;
    }

    private static JsonSerializerSettings CreateWriteSettings(TypeNameHandling typeNames)
    {
        var settings = CreateCommonSettings();
        settings.TypeNameHandling = typeNames;
        settings.SerializationBinder = Binder;
        return settings;
    }

    private static JsonSerializerSettings CreateCommonSettings() => new()
    {
        ContractResolver = Resolver,
        NullValueHandling = NullValueHandling.Ignore,
        Formatting = Formatting.None,
    };

    private static void OnReadError(object? sender, Newtonsoft.Json.Serialization.ErrorEventArgs args)
    {
        var error = args.ErrorContext.Error;
        if (!IsRefusedType(error))
            return;
        args.ErrorContext.Handled = true;
        GameDebug.Error("JSON record left out at '{0}': {1}", RecordPath(args.ErrorContext.Path), Reason(error));
    }

    /// <summary>The path of the record whose "$type" was refused (the read as it goes stands on the member itself).</summary>
    private static string RecordPath(string? path)
    {
        path ??= string.Empty;
        return path.EndsWith(".$type", StringComparison.Ordinal) ? path[..^".$type".Length]
            : path == "$type" ? string.Empty
            : path;
    }

    private static bool IsRefusedType(Exception error)
    {
        for (Exception? e = error; e is not null; e = e.InnerException)
        {
            if (e is RefusedRecordTypeException)
                return true;
            // A known record class where the member's declared type cannot hold it.
            if (e is JsonSerializationException && e.Message.StartsWith("Type specified in JSON", StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    private static string Reason(Exception error)
    {
        for (Exception? e = error; e is not null; e = e.InnerException)
        {
            if (e is RefusedRecordTypeException refused)
                return refused.Message;
        }
        return error.Message;
    }
}
