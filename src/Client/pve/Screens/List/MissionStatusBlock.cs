/*
 * Shows one mission as a row and opens it when pressed. SetMission stores the key and fills the
 * row, first the texts, icon, colours and chain, then the one panel that fits the stage's state.
 * The mission is looked up by key at each use and not held, so Tick reads current progress for the
 * countdown. The three buttons all end in Open, which writes the mission into the menu's selection
 * and switches the view.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;
using ViewState = CardClient.PvE.MissionRedirection.ViewState;

namespace CardClient.PvE;

/// <summary>
/// One row of the mission list: the active stage's short name and text, its icon, the type colour, the
/// rarity of a drawn stage, the chain of stages, and by state the stage's time, its countdown or its
/// results, each with the button that opens it.
/// </summary>
public sealed class MissionStatusBlock : Component
{
    public const string AUDIO_BUTTON_PRESS = "UI_press";

    public Node? AvailableButtonRoot;
    public Node? CompletedButtonRoot;
    public Label? NameText;
    public Label? DescriptionText;
    public RawImage? IconImage;
    public Node? LoadingIconRoot;
    public Image[] TypeBarImages = Array.Empty<Image>();
    public Image? RarityIcon;
    public MissionChainProgressBar? ChainProgressBar;
    public Node? AvailableRoot;
    public Node? InProgressRoot;
    public Node? CompletedRoot;
    public Label? TotalTimeText;
    public RectTransform? TimerTransform;
    public Label? TimerText;
    public Button? AvailableButton;
    public Button? InProgressButton;
    public Button? CompletedButton;

    private MissionKey? _missionKey;
    private readonly LoadedPicture _icon = new();

    public MissionKey? Key => _missionKey;

    protected override void OnCreate()
    {
        AvailableButton?.OnClick.AddListener(OnAvailableMission);
        InProgressButton?.OnClick.AddListener(OnInProgressMission);
        CompletedButton?.OnClick.AddListener(OnCompletedMission);
    }

    /// <summary>
    /// The picture is held by this row, so it is released when the row goes.
    /// </summary>
    protected override void OnRemove() => _icon.Release();

    public void SetMission(MissionKey key)
    {
        _missionKey = key;
        ShowInformation();
        ShowState();
        // The node is switched off and on after the content is set, so whatever runs on activation
        // meets the new mission. The row ends up active even if it was hidden before.
        Node.SetActive(false);
        Node.SetActive(true);
    }

    private Mission? Mission => PvEClientManager.Me?.GetMission(_missionKey);

    private void ShowInformation()
    {
        // If the lookup fails, the row keeps its earlier texts and pictures, which matters because
        // rows are reused.
        if (Mission is not { ActiveMissionStage: { } stage } mission)
        {
            GameDebug.Warning("Could not find a mission or active stage with key=" + _missionKey);
            return;
        }
        var data = stage.Data;
        if (NameText.Alive())
            NameText.Text = data.DisplayNameShort;
        if (DescriptionText.Alive())
            DescriptionText.Text = data.DisplayDescShort;
        LoadIcon(data.Icon);
        var color = PvEUIProperties.GetMissionTypeColor(mission);
        foreach (var image in TypeBarImages)
        {
            if (image.Alive())
                image.Color = color;
        }
        if (RarityIcon.Alive())
        {
            // Only elective and one-time stages show a rarity; for other types the icon is hidden,
            // so a reused row does not keep an old one.
            var drawn = data.Type is MissionStageData.eMissionType.Elective or MissionStageData.eMissionType.Once;
            RarityIcon.Node.SetActive(drawn);
            if (drawn)
                RarityIcon.Color = PvEUIProperties.RarityColor(data.VisibilityRarity);
        }
        if (ChainProgressBar.Alive())
        {
            ChainProgressBar.Node.SetActive(mission.IsChain);
            if (mission.IsChain)
                ChainProgressBar.SetStage(_missionKey!);
        }
    }

    private void LoadIcon(string name)
    {
        // A reused row often gets the same icon again, and then nothing is loaded. An empty name
        // does not count as a match and goes on to the load.
        if (_icon.Name == name && name.Length > 0)
            return;
        // Switched on before the load starts, so that the callback, however soon it comes, is the
        // one to switch it off.
        LoadingIconRoot?.SetActive(true);
        _icon.Load(name, texture =>
        {
            if (texture is not null && IconImage.Alive())
                IconImage.Texture = texture;
            else
                GameDebug.Warning("Failed to load Mission Icon");
            // The loading sign goes on failure as well, leaving the icon's previous texture in
            // view.
            LoadingIconRoot?.SetActive(false);
        });
    }

    private void ShowState()
    {
        // All three panels are hidden first, so at most one shows afterwards, and none when there
        // is no stage or its state has no case below.
        AvailableRoot?.SetActive(false);
        InProgressRoot?.SetActive(false);
        CompletedRoot?.SetActive(false);
        if (Mission?.ActiveMissionStage is not { } stage)
            return;
        switch (stage.State)
        {
            case eMissionStageState.Available:
                AvailableRoot?.SetActive(true);
                if (TotalTimeText.Alive())
                    TotalTimeText.Text = UIUtils.ConvertSecondsToDisplayString(stage.Data.Duration);
                break;
            case eMissionStageState.InProgress:
                InProgressRoot?.SetActive(true);
                UpdateTimer(stage);
                break;
            // A stage that is over leads to the results button, whether or not its reward has been
            // collected.
            case eMissionStageState.Finished or eMissionStageState.Rewarded or eMissionStageState.Finalized:
                CompletedRoot?.SetActive(true);
                break;
        }
    }

    protected override void Tick()
    {
        // Only the countdown is refreshed here. The panels change in SetMission alone, so a stage
        // that ends while on show needs that call to bring up its results.
        if (Mission is { IsInProgress: true, ActiveMissionStage: { } stage })
            UpdateTimer(stage);
    }

    private void UpdateTimer(MissionStage stage)
    {
        // The bar is stretched along X by the completed share: 0.25 gives a quarter of its full
        // width, and a mission no longer found gives zero.
        if (TimerTransform.Alive())
            TimerTransform.Transform.LocalScale = new Vector3(Mission?.PercentComplete ?? 0f, 1f, 1f);
        if (TimerText.Alive())
            TimerText.Text = UIUtils.ConvertTimeSpanToDisplayString(stage.TimeRemaining);
    }

    public void OnAvailableMission() => Open(ViewState.Brief);

    public void OnInProgressMission() => Open(ViewState.Brief);

    public void OnCompletedMission() => Open(ViewState.Results);

    private void Open(ViewState view)
    {
        if (MissionMenu.Me is not { } menu || _missionKey is null)
            return;
        MissionMenu.PlaySound(AUDIO_BUTTON_PRESS);
        // Only the mission number is written, because the row's key was built from the region and
        // side already selected. It must precede the switch, so that the view being opened finds
        // this mission selected.
        menu.SelectedMissionKey.MissionID = _missionKey.MissionID;
        menu.SwitchToView(view);
    }
}
