namespace CardClient.Shell;

/// <summary>Where a row of items sits on its anchor.</summary>
public enum HorizontalAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}
