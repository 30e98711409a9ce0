using CardClient.Shell;

namespace CardClient.Debug;

/// <summary>
/// Base of the menu's viewers: a scene singleton that builds its page when it is created, listed in the
/// table of contents. Without a menu it builds nothing (and some viewers then remove themselves).
/// </summary>
public abstract class DebugViewer<T> : SingletonComponent<T> where T : DebugViewer<T>
{
    public DebugMenuPage? Page { get; private set; }

    /// <summary>The page's name, also its contents button's label.</summary>
    public abstract string PageName { get; }

    /// <summary>The viewer removes itself when no menu exists.</summary>
    protected virtual bool RemoveWithoutMenu => false;

    protected static DebugMenuManager? Menu => DebugMenuManager.Instance;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (DebugMenuManager.Instance is not { } menu)
        {
            if (RemoveWithoutMenu)
                World!.Destroy(this);
            return;
        }
        Page = menu.CreateNewPage(PageName, addToTOC: true);
        if (Page is not null)
            BuildPage(Page);
    }

    /// <summary>Adds the page's widgets and its open and close actions.</summary>
    protected abstract void BuildPage(DebugMenuPage page);
}
