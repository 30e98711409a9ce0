/*
 * Fills the stage header from the menu's current selection whenever DisplayMissionInfo is called;
 * without a selected stage the old content stays. The picture arrives later through a callback,
 * held by a LoadedPicture that is released when the component is removed.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>The header of the selected stage: its name, in full its description and the chain of stages, the picture and the type colour.</summary>
public sealed class MissionStageDetailsPanel : Component
{
    public Label? NameText;
    public Label? DescriptionText;
    public Image[] TypeBarImages = Array.Empty<Image>();
    public MissionChainProgressBar? ChainProgressBar;
    public RectTransform? ChainProgressBarSelection;
    public RawImage? BackgroundImage;
    public Node? LoadingImageRoot;

    private readonly LoadedPicture _picture = new();

    protected override void OnRemove() => _picture.Release();

    public void DisplayMissionInfo(bool detailed)
    {
        if (MissionMenu.Me is not { SelectedMissionStage: { } stage } menu)
            return;
        var data = stage.Data;
        DescriptionText?.Node.SetActive(detailed);
        if (detailed && DescriptionText.Alive())
            DescriptionText.Text = data.DisplayDesc;
        if (NameText.Alive())
            NameText.Text = data.DisplayName;
        var mission = menu.SelectedMission;
        var color = PvEUIProperties.GetMissionTypeColor(mission);
        foreach (var image in TypeBarImages)
        {
            if (image.Alive())
                image.Color = color;
        }
        LoadPicture(data.DescriptionImage);
        // The chain bar needs both the detailed view and a mission that is a chain; otherwise it
        // is hidden and the method ends.
        var chain = detailed && mission is { IsChain: true };
        ChainProgressBar?.Node.SetActive(chain);
        if (!chain || !ChainProgressBar.Alive())
            return;
        ChainProgressBar.SetStage(menu.SelectedMissionKey);
        // The marker moves one pip per stage: with a PipOffset of 40, stage index 2 puts it at X
        // 80. Its Y is kept.
        if (ChainProgressBarSelection.Alive())
            ChainProgressBarSelection.AnchoredPosition = new Vector2(ChainProgressBar.PipOffset * menu.SelectedMissionKey.MissionStageIndex, ChainProgressBarSelection.AnchoredPosition.Y);
    }

    private void LoadPicture(string name)
    {
        // Showing the same stage again keeps its picture and doesn't bring the loading image back.
        if (_picture.Name == name && name.Length > 0)
            return;
        LoadingImageRoot?.SetActive(true);
        _picture.Load(name, texture =>
        {
            // The image may be gone by the time the load answers. A failed load leaves the
            // previous texture in place, and the loading image is hidden either way.
            if (texture is not null && BackgroundImage.Alive())
                BackgroundImage.Texture = texture;
            else
                GameDebug.Warning("Failed to load Mission Description Image");
            LoadingImageRoot?.SetActive(false);
        });
    }
}
