namespace CardClient.Rules;

/// <summary>Marker of the rules library, for tests and hosts that need to find its types.</summary>
public static class RulesAssembly
{
    public static readonly System.Reflection.Assembly Assembly = typeof(RulesAssembly).Assembly;
}
