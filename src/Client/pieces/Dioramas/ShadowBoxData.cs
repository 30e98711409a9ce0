namespace CardClient.Pieces;

/// <summary>
/// Says that a card template has a diorama model, and which: the asset's own name is the template's
/// lookup name; <see cref="Blueprint"/> is the model's asset path ("Dioramas/Models/pilot_basic.template"),
/// whose file name without its ending is the model's asset name.
/// </summary>
public sealed class ShadowBoxData
{
    public const int TOTAL_RANKS = 7;

    /// <summary>The card templates the diorama serves; for information, the registry matches by name.</summary>
    public int[]? TemplateID;

    public string? Blueprint;

    /// <summary>The data asset's own name (its file name); set when it is read.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public string Name { get; internal set; } = string.Empty;

    /// <summary>The model's asset name: the blueprint after its last "/" and before its last ".".</summary>
    [Newtonsoft.Json.JsonIgnore]
    public string Lookup
    {
        get
        {
            var path = Blueprint ?? string.Empty;
            var start = path.LastIndexOf('/') + 1;
            var end = path.LastIndexOf('.');
            return end > start ? path[start..end] : path[start..];
        }
    }
}
