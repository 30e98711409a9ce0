using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Shell;

namespace CardClient.Fx;

/// <summary>
/// Floating text such as an experience gain: the 3D label below it shows a localized UI text or a number
/// (with "XP" after it for the "xp" type), its opacity follows <see cref="Alpha"/> over the seconds since it
/// started, and it is complete after <see cref="Lifetime"/> seconds.
/// </summary>
public sealed class FlyAwayFXControl : FXControl
{
    public const string TYPE_XP = "xp";

    public float Lifetime;
    public Curve? Alpha;

    [NotSerialized]
    public float elapsedTime;

    [NotSerialized]
    public Label3D? textMesh;

    public override bool IsComplete => elapsedTime >= Lifetime;

    protected override void OnCreate() => textMesh = Node.GetComponentInChildren<Label3D>(includeInactive: true);

    protected override void Tick()
    {
        elapsedTime += World!.Runtime.Clock.DeltaTime;
        if (Alpha is { Keys.Count: > 0 } && textMesh.Alive())
            textMesh.Color = textMesh.Color.WithAlpha(Alpha.Evaluate(elapsedTime));
    }

    public void SetText(string key, bool append) =>
        SetLocalizedText(LocalizationManager.Instance?.GetUIText(key) ?? Loc.UITexts(key), append);

    public void SetNumber(int value, bool append) =>
        SetLocalizedText(LocalizationManager.Instance?.GetUINumber(value) ?? value.ToString(CultureInfo.InvariantCulture), append);

    public void SetLocalizedText(string text, bool append)
    {
        if (!textMesh.Alive())
            return;
        textMesh.Text = append ? textMesh.Text + text : text;
    }

    public override void SetConfig(BlingConfig config)
    {
        if (config.TryGetValue("text", out var text) && text is not null)
            SetText(Convert.ToString(text, CultureInfo.InvariantCulture) ?? string.Empty, append: false);
        else if (config.TryGetValue("number", out var number) && AsInt(number) is { } value)
            SetNumber(value, append: false);
        if (config.TryGetValue("type", out var type) && type as string == TYPE_XP)
            SetLocalizedText("XP", append: true);
    }

    private static int? AsInt(object? value) => value switch
    {
        int i => i,
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        short s => s,
        byte b => b,
        sbyte sb => sb,
        uint u when u <= int.MaxValue => (int)u,
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => null,
    };
}
