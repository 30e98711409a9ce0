using System.Globalization;

namespace CardClient.Shell.AssetManagement;

/// <summary>
/// A reference count and a permanence flag, shared by requests and loaded records. The count never goes
/// below zero: a release without a matching load is logged and ignored (and releases nothing further), so
/// a stray release can never get something swept while it is in use.
/// </summary>
public class Referenced
{
    public int References { get; protected set; }
    public bool IsPermanent { get; set; }

    public bool IsReferenced => IsPermanent || References > 0;
    public bool IsUnreferenced => !IsPermanent && References <= 0;

    /// <summary>What the count belongs to, for log lines.</summary>
    public virtual string Name { get; protected set; } = string.Empty;

    public virtual void AddReference() => References++;

    /// <summary>One reference less; false (logged, nothing changed) when there was none to remove.</summary>
    public virtual bool RemoveReference()
    {
        if (References <= 0)
        {
            GameDebug.Error(LogGroup.AssetManager, "Released {0} without a matching load; the release is ignored", Name);
            return false;
        }
        References--;
        return true;
    }

    public override string ToString() =>
        "Refs: " + (IsPermanent ? "P" : References.ToString(CultureInfo.InvariantCulture));
}
