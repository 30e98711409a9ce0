/*
 * Runs a purchase as a routine that pauses on flags which the dialog buttons clear.
 * RequestPurchase starts it; a token purchase waits for the confirm or cancel handler, while a
 * real-money one goes straight to the store. The store's callback leaves its answer in a local
 * that the routine polls, and that answer picks a result dialog or a silent end. A set _flow marks
 * the screen as busy, so each way out of the routine has to clear it. The currency counters are
 * locked before the store is called and released by a failed or cancelled result, by closing the
 * result dialog or by a profile update.
 */
using System.Collections;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient.Hangar;

// The purchase flow: one at a time, under the blocker; a token purchase is confirmed first (or refused at
// once, with nothing sent, when the tokens do not cover it), the blocker stays at least MinDimmingSecs,
// and the result dialog waits for the player.
public sealed partial class StoreUI
{
    /// <summary>The longest the screen waits for the store's answer to a purchase.</summary>
    public const float PurchaseWaitSeconds = 90f;

    /// <summary>
    /// Null means idle. OnDeactivate stops the routine and clears this itself, because a stopped
    /// routine does not reach EndFlow.
    /// </summary>
    private Routine? _flow;
    private bool _awaitingConfirmationOfPurchase;
    /// <summary>
    /// Read once the wait for confirmation is over; false covers both a cancel and a closed
    /// insufficient-funds dialog.
    /// </summary>
    private bool _confirmedIntentForVirtualPurchase;
    private bool _awaitingClosureOfResultDialog;

    /// <summary>A purchase flow is running.</summary>
    public bool FlowRunning => _flow is not null;

    /// <summary>Starts the purchase flow of the offer, unless one runs already.</summary>
    public void RequestPurchase(StoreProduct product, StoreCurrencyType currency)
    {
        if (_flow is not null)
            return;
        _flow = StartRoutine(RunPurchaseFlow(product, currency));
    }

    private IEnumerator RunPurchaseFlow(StoreProduct product, StoreCurrencyType currency)
    {
        var store = StoreManager.Instance;
        var real = currency == StoreCurrencyType.Real;
        // Checked again here because the row's buttons show the state of their last setup. Nothing
        // has been shown yet, so leaving needs only _flow cleared.
        if (store.PurchasePending || (real && !(store.SoldForRealMoney(product) && store.IsAvailable)))
        {
            _flow = null;
            yield break;
        }
        // A flow stopped by leaving the screen can leave these set, so each run starts from
        // cleared flags.
        _awaitingConfirmationOfPurchase = false;
        _confirmedIntentForVirtualPurchase = false;
        _awaitingClosureOfResultDialog = false;
        Show(BlockerPlane, true);
        Show(PendingLabel, false);

        if (!real)
        {
            var tokens = AccountManager.profile?.details?.Tokens ?? 0;
            if (tokens < product.HardVirtualPrice)
            {
                AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_INVALID);
                ShowResult(StoreTexts.InsufficientFundsHeader, StoreTexts.InsufficientFunds(product.HardVirtualPrice, product.Title), hangarButton: false);
            }
            else
            {
                if (ConfirmationProductLabel.Alive())
                    ConfirmationProductLabel.Text = StoreTexts.Confirmation(product.Title);
                if (ConfirmationPriceLabel.Alive())
                    ConfirmationPriceLabel.Text = StoreTexts.TokenPrice(product.HardVirtualPrice);
                Show(ConfirmationDialog, true);
            }
            // Both dialogs share this wait. With 10 tokens and a price of 25 the
            // insufficient-funds dialog is open; OnPostPurchaseClosePressed ends the wait with the
            // intent still false, so the flow stops below without calling the store.
            _awaitingConfirmationOfPurchase = true;
            while (_awaitingConfirmationOfPurchase)
                yield return null;
            Show(PostPurchaseDialog, false);
            Show(ConfirmationDialog, false);
            if (!_confirmedIntentForVirtualPurchase)
            {
                GameDebug.Log("User canceled virtual currency purchase");
                EndFlow();
                yield break;
            }
        }

        var clock = World!.Runtime.Clock;
        var started = clock.RealtimeSinceStartup;
        StorePurchaseResult? result = null;
        // Locked before the store is called, so the counters hold the old amounts until the
        // outcome is known.
        LockCurrencies();
        Show(PendingLabel, true);
        if (real)
            store.PurchaseReal(product.ProductID, r => result = r);
        else
            store.Purchase(product.ProductID, currency, r => result = r);
        // If the callback has already run, the loop is skipped. When the time runs out, result
        // stays null.
        while (result is null && clock.RealtimeSinceStartup - started < PurchaseWaitSeconds)
            yield return null;
        if (result is null)
            GameDebug.Warning("The purchase of {0} had no answer after {1} s; the store screen stops waiting for it", product.ProductID, PurchaseWaitSeconds);
        // With MinDimmingSecs at 2, an answer after 0.5 s leaves 1.5 s to wait; one after 3 s
        // gives -1 and no wait.
        var left = MinDimmingSecs - (float)(clock.RealtimeSinceStartup - started);
        if (left > 0f)
            yield return new WaitForRealSeconds(left);
        Show(PendingLabel, false);

        // A null result from the timeout matches neither named case and ends in the default one,
        // with the incomplete message.
        switch (result)
        {
            case StorePurchaseResult.Fulfilled:
                // The profile is read again; the counters count to the new amounts when it has come.
                FinishTutorial();
                AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
                ShowResult(StoreTexts.SucceededHeader, StoreTexts.SucceededMessage, hangarButton: true);
                break;
            // The player chose to stop, so the flow ends without a dialog.
            case StorePurchaseResult.Cancelled:
                UnlockCurrencies(0f);
                EndFlow();
                yield break;
            default:
                UnlockCurrencies(0f);
                AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_INVALID);
                ShowResult(StoreTexts.IncompleteHeader, StoreTexts.IncompleteMessage, hangarButton: false);
                break;
        }
        while (_awaitingClosureOfResultDialog)
            yield return null;
        Show(PostPurchaseDialog, false);
        EndFlow();
    }

    /// <summary>
    /// Also used before anything is sent, to refuse a purchase the tokens do not cover. The flag
    /// set here holds the routine at its last wait; the refusal path ends earlier and does not read
    /// it.
    /// </summary>
    private void ShowResult(string header, string message, bool hangarButton)
    {
        if (PostPurchaseHeaderLabel.Alive())
            PostPurchaseHeaderLabel.Text = header;
        if (PostPurchaseMessageLabel.Alive())
            PostPurchaseMessageLabel.Text = message;
        Show(GoToHangarButton?.Node, hangarButton);
        Show(PostPurchaseDialog, true);
        _awaitingClosureOfResultDialog = true;
    }

    private void EndFlow()
    {
        Show(BlockerPlane, false);
        _flow = null;
    }

    private void LockCurrencies()
    {
        foreach (var view in Currencies.Where(v => v.Alive()))
            view.LockUpdates();
    }

    private void UnlockCurrencies(float seconds)
    {
        foreach (var view in Currencies.Where(v => v.Alive()))
            view.UnlockUpdates(seconds);
    }

    /// <summary>
    /// Both flags are written in one call, so the routine sees the choice together with the end of
    /// its wait.
    /// </summary>
    public void OnPurchaseCancelPressed()
    {
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        _awaitingConfirmationOfPurchase = false;
        _confirmedIntentForVirtualPurchase = false;
    }

    public void OnPurchaseConfirmPressed()
    {
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        _awaitingConfirmationOfPurchase = false;
        _confirmedIntentForVirtualPurchase = true;
    }

    /// <summary>
    /// Clears both waits because the same dialog serves the refusal before the store is called and
    /// the result after it.
    /// </summary>
    public void OnPostPurchaseClosePressed()
    {
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        _awaitingClosureOfResultDialog = false;
        _awaitingConfirmationOfPurchase = false;
        // A profile that has not come yet leaves the counters to follow it as it comes.
        UnlockCurrencies(0f);
    }

    /// <summary>
    /// Closes first, so the waits are cleared and the counters released before the state changes.
    /// </summary>
    public void OnPostPurchaseGoToHangarPressed()
    {
        OnPostPurchaseClosePressed();
        UIStateManager.Instance.SetState(UIState.State.Hangar);
    }
}
