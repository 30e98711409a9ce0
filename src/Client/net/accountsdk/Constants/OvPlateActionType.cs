namespace CardClient.Net.AccountSdk;

/// <summary>The actions of the service plate.</summary>
public enum OvPlateActionType
{
    OvPlateActionTypeDataBackup = 7500,
    OvPlateActionTypeDataRestore = 7501,
    OvPlateActionTypeMeta = 7600,
}
