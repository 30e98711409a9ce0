namespace CardClient.Rules;

/// <summary>Where a rule set lies on the content host, and its version.</summary>
public class RulesetPath
{
    public string? uri;
    public int version;
}
