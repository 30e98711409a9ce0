using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// One button of the dropship picker: a dropship of the player's (its art by faction), a padlock while it
/// is locked, the restriction ("UNLOCK AT LEVEL n", "RESTRICTED") and the highlight of the selection.
/// Every change of its state redraws it.
/// </summary>
public sealed class DropshipSelectorButton : Component
{
    public const string UnlockAtLevelFormat = "UNLOCK AT LEVEL {0}";
    public const string RestrictedText = "RESTRICTED";

    public Image? HilightImage;
    public RawImage? DropshipSilhouette;
    public RawImage? PadlockImage;
    public RawImage? DropshipImage;
    public RawImage? Coin;
    public RawImage? CommanderPortrait;
    public RawImage? FactionImage;
    public Image? Restricted;
    public Button? Button;
    public Label? NameLabel;
    public Label? RestrictedLevel;
    public CurrencyView? Cost;
    public Texture? VexarDropship;
    public Texture? HarrowanDropship;
    public Texture? VexarCommander;
    public Texture? HarrowanCommander;
    public Texture? VexarFaction;
    public Texture? HarrowanFaction;
    public int DropshipID = -1;
    public bool IsEditable;

    /// <summary>Called with the button when it is clicked.</summary>
    public Action<DropshipSelectorButton>? OnClick;

    private bool _isLocked = true;
    private bool _hasCards;
    private bool _isHarrowan;

    public bool IsLocked
    {
        get => _isLocked;
        set
        {
            _isLocked = value;
            SetupButton();
        }
    }

    public bool HasCards
    {
        get => _hasCards;
        set
        {
            _hasCards = value;
            SetupButton();
        }
    }

    public bool IsHarrowan
    {
        get => _isHarrowan;
        set
        {
            _isHarrowan = value;
            SetupButton();
        }
    }

    /// <summary>The restriction shown: none at 0, the level to reach above 0, for good below 0.</summary>
    public string? RestrictionText { get; private set; }

    protected override void OnBegin() => Button?.OnClick.AddListener(ButtonClicked);

    /// <summary>The art by faction; the silhouette while locked or empty, the padlock while locked; the cost never; the highlight off.</summary>
    public void SetupButton()
    {
        SetTexture(DropshipImage, _isHarrowan ? HarrowanDropship : VexarDropship);
        SetTexture(FactionImage, _isHarrowan ? HarrowanFaction : VexarFaction);
        SetTexture(CommanderPortrait, _isHarrowan ? HarrowanCommander : VexarCommander);
        var shown = !_isLocked && _hasCards;
        Show(DropshipSilhouette, !shown);
        Show(PadlockImage, _isLocked);
        Show(DropshipImage, shown);
        Show(CommanderPortrait, shown);
        Show(FactionImage, shown);
        Show(Cost, false);
        Show(Coin, false);
        SetHighlight(false);
    }

    public void SetHighlight(bool on) => Show(HilightImage, on);

    public bool IsHighlighted => HilightImage.Alive() && HilightImage.Node.ActiveSelf;

    public void SetRestricted(int unlockLevel)
    {
        RestrictionText = unlockLevel switch
        {
            0 => null,
            > 0 => string.Format(System.Globalization.CultureInfo.InvariantCulture, UnlockAtLevelFormat, unlockLevel),
            _ => RestrictedText,
        };
        Show(Restricted, RestrictionText is not null);
        if (RestrictedLevel.Alive())
            RestrictedLevel.Text = RestrictionText ?? string.Empty;
    }

    public void ButtonClicked() => OnClick?.Invoke(this);

    private static void SetTexture(RawImage? image, Texture? texture)
    {
        if (image.Alive() && texture is not null)
            image.Texture = texture;
    }

    private static void Show(Component? part, bool shown)
    {
        if (part.Alive())
            part.Node.SetActive(shown);
    }
}
