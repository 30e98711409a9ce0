namespace CardClient.Shell.AssetManagement;

/// <summary>Calls every listener of a callback in turn; one that throws is logged and the next still runs.</summary>
internal static class Callbacks
{
    public static void Invoke<T>(T? callback, Action<T> call) where T : Delegate
    {
        if (callback is null)
            return;
        foreach (var listener in callback.GetInvocationList())
        {
            try
            {
                call((T)listener);
            }
            catch (Exception e)
            {
                GameDebug.Error(LogGroup.AssetManager, "Exception during AssetManager Request Callback :\n{0}", e);
            }
        }
    }

    /// <summary>The callback already holds this listener (same target and method).</summary>
    public static bool Holds(Delegate? callback, Delegate listener) =>
        callback is not null && callback.GetInvocationList().Any(d => d.Equals(listener));
}
