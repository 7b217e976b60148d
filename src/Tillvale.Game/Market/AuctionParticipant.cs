namespace Tillvale.Game.Market;

/// <summary>A bidder of the auction: name and message are localization terms, the icon names a drawn portrait.</summary>
public sealed class AuctionParticipant
{
    public string name = "";
    public string massage = "";
    public string icon = "";
}
