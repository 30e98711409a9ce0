using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>
/// Named tabs: each has a button and a content page; selecting a tab shows its page alone and brings its
/// button to the front with the UI selection.
/// </summary>
public sealed class TabController : Component
{
    public sealed class Tab
    {
        public string Name = string.Empty;
        public Button? TabButton;
        public Node? ContentPage;
    }

    public Tab[] Tabs = Array.Empty<Tab>();

    /// <summary>The tab selected at the first frame; empty for none.</summary>
    public string DefaultTab = string.Empty;

    /// <summary>The index of the tab selected last, -1 before any.</summary>
    public int SelectedIndex { get; private set; } = -1;

    protected override void OnBegin()
    {
        for (var i = 0; i < Tabs.Length; i++)
        {
            var index = i;
            Tabs[i]?.TabButton?.OnClick.AddListener(() => SelectTab(index));
        }
        if (!string.IsNullOrEmpty(DefaultTab))
            SelectTab(DefaultTab);
    }

    public void SelectTab(string name)
    {
        for (var i = 0; i < Tabs.Length; i++)
        {
            if (string.Equals(Tabs[i]?.Name, name, StringComparison.Ordinal))
            {
                SelectTab(i);
                return;
            }
        }
        PlatformLog.Error("UNKOWN TAB: " + name, "UI");
    }

    /// <summary>Shows the page of the tab at <paramref name="index"/>; an index with no tab is refused and logged.</summary>
    public void SelectTab(int index)
    {
        if (index < 0 || index >= Tabs.Length)
        {
            PlatformLog.Error($"Tab index {index} is out of range; there are {Tabs.Length} tabs.", "UI");
            return;
        }
        for (var i = 0; i < Tabs.Length; i++)
        {
            if (Tabs[i]?.ContentPage is { } page && page.Alive())
                page.SetActive(i == index);
        }
        SelectedIndex = index;
        if (Tabs[index]?.TabButton is { } button && button.Alive())
        {
            button.Node.SetAsLastSibling();
            button.Select();
        }
    }
}
