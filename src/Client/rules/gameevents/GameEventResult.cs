namespace CardClient.Rules;

/// <summary>The server's result of an action; the plain record stands for a plain success.</summary>
public class GameEventResult
{
    /// <summary>The shared plain success; records read from JSON are always new objects.</summary>
    public static readonly GameEventResult OK_RESULT = new();

    /// <summary>None for a plain success, the record itself for a result that carries data.</summary>
    public virtual GameEventResult? GetResultData() => null;
}
