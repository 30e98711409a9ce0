using CardClient.Engine;
using CardClient.Rules;

namespace CardClient.Pieces;

/// <summary>One background texture per card type.</summary>
public sealed class CardTypeBackgrounds
{
    public Texture? pilot;
    public Texture? colossar;
    public Texture? support;
    public Texture? burn;
    public Texture? secret;
    public Texture? commander;
    public Texture? resource;

    public Texture? this[CardType type] => GetBackground(type);

    /// <summary>The type's texture; none for a value that is no card type.</summary>
    public Texture? GetBackground(CardType type) => type switch
    {
        CardType.Pilot => pilot,
        CardType.Colossar => colossar,
        CardType.Support => support,
        CardType.BurnCard => burn,
        CardType.Secret => secret,
        CardType.Commander => commander,
        CardType.Resource => resource,
        _ => null,
    };
}
