namespace CardClient.Shell;

/// <summary>
/// What the currency widgets need of the folders above the shell: the signed-in player's amounts and the
/// sound of a counting number. Each is empty until its owner registers it at start-up.
/// </summary>
public static class CurrencyLinks
{
    private static readonly RunScoped<Func<CurrencyType, int?>?> profileAmount = new(() => null);
    private static readonly RunScoped<Action<string>?> playSound = new(() => null);

    /// <summary>
    /// The signed-in player's amount of a currency that follows the profile (trophies, credits, supplies,
    /// tokens); none while the session state has not arrived, and for any other currency.
    /// </summary>
    public static Func<CurrencyType, int?>? ProfileAmount { get => profileAmount.Value; set => profileAmount.Value = value; }

    /// <summary>Plays a sound group by name (the audio manager).</summary>
    public static Action<string>? PlaySound { get => playSound.Value; set => playSound.Value = value; }
}
