namespace CardClient.Shell;

/// <summary>Puts the class-wide state of screens and popups back as a fresh run has it.</summary>
internal static class ShellUIReset
{
    internal static void ResetForNewRun()
    {
        PopUpManager.ResetForNewRun();
        GenericPopupWindow.PopupContext.ResetHandles();
        PopupDialogUI.ResetForNewRun();
        BaseUI.ResetForNewRun();
        MainUIState.ResetForNewRun();
        UIServices.Reset();
        GameDebug.CriticalErrorPresenter = null;
    }
}
