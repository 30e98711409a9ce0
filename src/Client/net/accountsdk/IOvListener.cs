/*
 * Declares the callbacks through which the account SDK answers its callers. OvAccount wraps each
 * outcome of entry, login and member information in an OvResult and hands it to IOvListener; the
 * other callback interfaces type the parameters of operations that return without calling them.
 */
using Newtonsoft.Json.Linq;

namespace CardClient.Net.AccountSdk;

/// <summary>Receives the SDK's results, on the main thread. The only listener the sign-in road uses.</summary>
public interface IOvListener
{
    /// <summary>
    /// OvAccount catches and logs an exception thrown here, so a failing listener does not stop the
    /// SDK.
    /// </summary>
    void OnResult(OvResult result);
}

/// <summary>A marker of the listener kinds.</summary>
public interface IOvListenerType
{
}

public interface IOvRecvNotificationListener
{
    void OnRecvNotification(JToken notification);
}

public interface IOvGCMListener
{
    void OnGCMResult(int errorCode);
}

public interface IOvBannerListener
{
    void OnBannerClick(string landInfo);

    void OnBannerFailed(OvResult result);

    void OnBannerDismiss();
}

public interface IOvEndingBannerListener
{
    void OnEndingBannerClick(string landInfo);

    void OnEndingBannerFailed(OvResult result);

    void OnEndingBannerDismiss();

    void OnEndingBannerExit();
}

public interface IOvOnCloseListener
{
    void OnClose(OvCloseResult result);
}

public interface IOvPlateListener
{
    void OnActionPerformedResult(OvResult result);
}

public interface IOvRuntimePermissionListener
{
    void OnRequestPermissionsResult(int requestCode, string[] permissions, int[] grantResults);
}
