namespace CardClient.Rules;

/// <summary>One card of an opening swap or of a discard.</summary>
public partial class MulliganDrawCCGEventCardData : CCGEventData
{
    public int InstanceId;

    /// <summary>0 when hidden.</summary>
    public int TemplateId;

    public sbyte CardRank;

    public MulliganDrawCCGEventCardData()
    {
    }

    public MulliganDrawCCGEventCardData(int InstanceId, int TemplateId, sbyte CardRank)
    {
        this.InstanceId = InstanceId;
        this.TemplateId = TemplateId;
        this.CardRank = CardRank;
    }
}
