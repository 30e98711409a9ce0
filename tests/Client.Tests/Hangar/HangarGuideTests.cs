using CardClient.Hangar;
using CardClient.LocalServer.Collection;
using CardClient.LocalServer.Faults;
using CardClient.Shell;
using CardClient.Tutorial;

namespace CardClient.Tests.Hangar;

/// <summary>The hangar's guide on a device that has not seen it: the boosters guide over the hangar, and the bubbles of the first dropship picker and editor.</summary>
public sealed class HangarGuideTests : HangarRoadTest
{
    private const string Guide = HangarCanvas + "/TutorialBlocker";
    private const string Bubble = HangarCanvas + "/TutorialBubble";
    private const string Picker = HangarCanvas + "/DropshipsPopup/Panel";
    private const int Packs = StarterCollection.BoosterPacks + SampleCollection.ExtraBoosterPacks;

    private int Stored => Host.Runtime.Store.GetInt(TutorialManager.STORED_TUTORIAL_KEY);

    private string? BubbleText => Reader.Text(Bubble + "/Text");

    /// <summary>The hangar with the flags as stored after the menu: every tutorial done but those cleared.</summary>
    private void ToHangarWith(Tutorials cleared, string? packs = null)
    {
        ToMenu();
        // The menu looks at its guides again when the catalogue asked for after sign-in comes: it has come
        // before the flags change, so no guide rises under the pointer as Hangar is pressed.
        RunUntil(() => StoreManager.Instance.HasCatalogue, "the catalogue after sign-in");
        TutorialManager.MarkAllTutorialsComplete();
        TutorialManager.ClearCompletedTutorial(cleared);
        if (packs is not null)
            Script("session/booster/", RouteFault.Answer(200, packs), "GET");
        PressHangar();
        RunUntil(() => IsHangarShown, "the hangar");
    }

    [Fact]
    public void Unseen_the_boosters_guide_covers_the_hangar_and_its_button_alone_opens_the_boosters_and_ends_it()
    {
        ToHangarWith(Tutorials.HangarTutorial);

        Assert.True(Shown(Guide));
        Assert.Equal(Packs.ToString(System.Globalization.CultureInfo.InvariantCulture), Reader.Text(Guide + "/BoosterPackButton/BadgeCount"));
        Assert.True(Shown(Guide + "/BoosterPackButton/BadgeBack/PointerFX"));
        RunSeconds(3f);
        Assert.Equal(UIServices.UIText(HangarTutorialBlocker.OpenBoosterPackText), BubbleText);

        // The guide covers the rest of the hangar: the dropships button under it takes no click.
        Reader.Click(HangarCanvas + "/BottomBar/DropshipsButton");
        RunSeconds(0.6f);
        Assert.False(Shown(Picker));
        Assert.Equal(Tutorials.AllTutorials & ~Tutorials.HangarTutorial, (Tutorials)Stored);

        Reader.Click(Guide + "/BoosterPackButton");
        RunSeconds(0.6f);

        Assert.Equal((int)Tutorials.AllTutorials, Stored);
        Assert.False(Shown(Guide));
        Assert.False(Shown(Bubble));
        Assert.True(Shown(HangarCanvas + "/OpenBoosterPopup"));
    }

    [Theory]
    [InlineData(Tutorials.None, "[1,2]")]
    [InlineData(Tutorials.HangarTutorial, "[]")]
    public void No_boosters_guide_once_seen_nor_without_a_pack_to_open(Tutorials cleared, string packs)
    {
        ToHangarWith(cleared, packs);
        RunSeconds(1f);

        Assert.False(Shown(Guide));
        Assert.False(Shown(Bubble));
        Reader.Click(HangarCanvas + "/BottomBar/DropshipsButton");
        RunSeconds(0.6f);
        Assert.True(Shown(Picker));
    }

    [Fact]
    public void The_first_picker_speaks_its_bubble_for_fifteen_seconds_and_the_next_opening_none()
    {
        ToHangarWith(Tutorials.ActiveDropship);
        Assert.Equal(383, Stored);

        Reader.Click(HangarCanvas + "/BottomBar/DropshipsButton");
        RunSeconds(3f);

        Assert.Equal(511, Stored);
        Assert.True(Shown(Bubble));
        Assert.Equal(UIServices.UIText(HangarTutorialBlocker.ActiveDropshipText), BubbleText);
        Assert.False(Shown(Guide));
        RunSeconds(12.5f);
        Assert.False(Shown(Bubble));

        Reader.Click(Picker + "/CloseButton");
        RunSeconds(0.6f);
        Reader.Click(HangarCanvas + "/BottomBar/DropshipsButton");
        RunSeconds(1f);
        Assert.False(Shown(Bubble));
    }

    [Fact]
    public void The_first_editor_speaks_its_bubble_and_sets_its_flag_back_from_255()
    {
        ToHangarWith(Tutorials.EditDropship);
        Assert.Equal(255, Stored);

        Reader.Click(HangarCanvas + "/BottomBar/DropshipsButton");
        RunSeconds(0.6f);
        Reader.Click(Picker + "/CustomDropships/Custom0");
        Reader.Click(Picker + "/EditButton");
        RunUntil(() => ((DropshipEditView)Hangar!.DropshipEdit!).IsReady, "the editor");
        RunSeconds(3f);

        Assert.Equal(511, Stored);
        Assert.True(Shown(Bubble));
        Assert.Equal(UIServices.UIText(HangarTutorialBlocker.EditDropshipText), BubbleText);
    }
}
