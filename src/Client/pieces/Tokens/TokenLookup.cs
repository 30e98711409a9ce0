using CardClient.Shell;

namespace CardClient.Pieces;

/// <summary>The lookup-table texts of the card a piece shows; "" without a piece.</summary>
public static class TokenLookup
{
    extension(LookupUtility)
    {
        public static string UnitType(TokenView? token) => token is null ? string.Empty : LookupUtility.UnitType(token.GetCard());

        public static string CardType(TokenView? token) => token is null ? string.Empty : LookupUtility.CardType(token.GetCard());

        public static string TargetType(TokenView? token) => token is null ? string.Empty : LookupUtility.TargetType(token.GetCard());
    }
}
