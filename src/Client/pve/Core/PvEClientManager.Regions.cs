using CardClient.Rules;

namespace CardClient.PvE;

// The mission screen's selection reads the campaign's regions through this face.
public sealed partial class PvEClientManager : ICampaignRegions
{
}
