/*
 * Holds Android permission strings and the two codes that answer a permission request. Android
 * compares permission names as plain text, so a string that differs by one character matches
 * nothing. The strings fit the permissions list of OvAccount.RequestPermissions, and the codes fit
 * the grantResults of IOvRuntimePermissionListener.
 */
namespace CardClient.Net.AccountSdk;

/// <summary>The device permissions a game may ask for, and the answers to a request.</summary>
public static class Permission
{
    public const string READ_CALENDAR = "android.permission.READ_CALENDAR";
    public const string WRITE_CALENDAR = "android.permission.WRITE_CALENDAR";
    public const string CAMERA = "android.permission-group.CAMERA";
    public const string READ_CONTACTS = "android.permission.READ_CONTACTS";
    public const string WRITE_CONTACTS = "android.permission.WRITE_CONTACTS";
    public const string GET_ACCOUNTS = "android.permission.GET_ACCOUNTS";
    public const string ACCESS_FINE_LOCATION = "android.permission.ACCESS_FINE_LOCATION";
    public const string ACCESS_COARSE_LOCATION = "android.permission.ACCESS_COARSE_LOCATION";
    public const string RECORD_AUDIO = "android.permission.RECORD_AUDIO";
    public const string READ_PHONE_STATE = "android.permission.READ_PHONE_STATE";
    public const string CALL_PHONE = "android.permission.CALL_PHONE";
    public const string READ_CALL_LOG = "android.permission.READ_CALL_LOG";
    public const string WRITE_CALL_LOG = "android.permission.WRITE_CALL_LOG";
    /// <summary>
    /// The voicemail permission lives under com.android.voicemail, so a full name cannot be built
    /// by putting "android.permission." before the constant's name.
    /// </summary>
    public const string ADD_VOICEMAIL = "com.android.voicemail.permission.ADD_VOICEMAIL";
    public const string USE_SIP = "android.permission.USE_SIP";
    public const string PROCESS_OUTGOING_CALLS = "android.permission.PROCESS_OUTGOING_CALLS";
    public const string BODY_SENSORS = "android.permission.BODY_SENSORS";
    public const string SEND_SMS = "android.permission.SEND_SMS";
    public const string RECEIVE_SMS = "android.permission.RECEIVE_SMS";
    public const string READ_SMS = "android.permission.READ_SMS";
    public const string RECEIVE_WAP_PUSH = "android.permission.RECEIVE_WAP_PUSH";
    public const string RECEIVE_MMS = "android.permission.RECEIVE_MMS";
    public const string READ_EXTERNAL_STORAGE = "android.permission.READ_EXTERNAL_STORAGE";
    public const string WRITE_EXTERNAL_STORAGE = "android.permission.WRITE_EXTERNAL_STORAGE";

    /// <summary>
    /// Both codes equal those of Android's PackageManager, so a platform result can be compared
    /// without conversion. Granted is 0: test for equality with it, not for a non-zero value.
    /// </summary>
    public const int PERMISSION_GRANTED = 0;
    public const int PERMISSION_DENIED = -1;
}
