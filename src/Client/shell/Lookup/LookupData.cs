using System.Runtime.Serialization;
using Newtonsoft.Json;

namespace CardClient.Shell;

/// <summary>
/// One lookup table: named parameter columns searched by value (each with its wildcard), named result
/// columns, the rows and a default row. Its public fields are its stored content (one JSON file per table,
/// named after the table); the editing operations serve the authoring tools.
/// </summary>
public sealed partial class LookupData
{
    public const int VERSION = 1;

    public int Version = VERSION;
    public Parameter[] Parameters = { new() { Name = string.Empty } };
    public Result[] Results = { new() { Name = string.Empty } };

    /// <summary>The rows in order; null when the table has none yet.</summary>
    public Entry[]? Entries;

    public Entry DefaultEntry = new(1, 1);

    /// <summary>Without it a search that matches nothing answers nothing.</summary>
    public bool HasDefaultEntry;

    /// <summary>The table's name: its asset's name, not part of its content.</summary>
    [JsonIgnore]
    public string Name { get; set; } = string.Empty;

    /// <summary>The number of rows.</summary>
    public int Length => Entries?.Length ?? 0;

    /// <summary>The first parameter column with the name; -1 when none.</summary>
    public int GetParameterIndex(string name) => Array.FindIndex(Parameters, p => string.Equals(p.Name, name, StringComparison.Ordinal));

    /// <summary>The first result column with the name; -1 when none.</summary>
    public int GetResultIndex(string name) => Array.FindIndex(Results, r => string.Equals(r.Name, name, StringComparison.Ordinal));

    /// <summary>Hand-written files may leave columns or cells out (or write null): they read as empty.</summary>
    [OnDeserialized]
    internal void OnDeserialized(StreamingContext context)
    {
        Parameters = Parameters?.Where(p => p is not null).ToArray() ?? Array.Empty<Parameter>();
        Results = Results?.Where(r => r is not null).ToArray() ?? Array.Empty<Result>();
        Entries = Entries?.Where(e => e is not null).ToArray();
        DefaultEntry ??= new Entry(Parameters.Length, Results.Length);
    }

    public sealed class Parameter
    {
        public enum DataType
        {
            String = 0,
            UnitType = 1,
            Units = 2,
            Factions = 3,
            Traits = 4,
        }

        public string Name = string.Empty;

        /// <summary>The kind of value, for the authoring tools; a search compares text only.</summary>
        public DataType Type = DataType.String;

        /// <summary>A row cell equal to it matches any value.</summary>
        public string? WildCard;

        /// <summary>The values the authoring tools offer.</summary>
        public string[]? Options;

        public bool IsWildcard(string? value) => string.Equals(value, WildCard, StringComparison.Ordinal);

        public int GetOptionIndex(string? value) => Options is null ? -1 : Array.FindIndex(Options, o => string.Equals(o, value, StringComparison.Ordinal));

        public string? GetOption(int index) => Options is not null && index >= 0 && index < Options.Length ? Options[index] : null;

        /// <summary>A copy of the options in which the one equal to the wildcard carries a trailing "*"; null without options.</summary>
        public string[]? GetOptionValues() => Options?.Select(o => IsWildcard(o) ? o + "*" : o).ToArray();
    }

    public sealed class Result
    {
        public enum DataType
        {
            String = 0,

            /// <summary>An asset path of an object template.</summary>
            Blueprint = 1,

            /// <summary>An asset path of a texture.</summary>
            Texture = 2,

            /// <summary>A bling name.</summary>
            Bling = 3,
        }

        public string Name = string.Empty;
        public DataType Type = DataType.String;
    }

    public sealed class Entry
    {
        public string[] Parameters;
        public string[] Results;

        [OnDeserialized]
        internal void OnDeserialized(StreamingContext context)
        {
            Parameters ??= Array.Empty<string>();
            Results ??= Array.Empty<string>();
        }

        public Entry()
            : this(0, 0)
        {
        }

        /// <summary>A row of empty cells.</summary>
        public Entry(int numParam, int numResults)
        {
            Parameters = Enumerable.Repeat(string.Empty, numParam).ToArray();
            Results = Enumerable.Repeat(string.Empty, numResults).ToArray();
        }
    }
}
