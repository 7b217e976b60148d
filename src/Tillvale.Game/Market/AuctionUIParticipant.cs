/*
 * Fills and reveals one bidder's row when FarmAuction reaches that bid; the auction hides the rows
 * before each run and triggers the winner's pop through anim.
 */
using System.Globalization;
using Tillvale.Game.Economy;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Market;

/// <summary>One bidder's row in the auction window: portrait, name, bid and what the bidder says.</summary>
public sealed class AuctionUIParticipant : Component
{
    public Image? photo;
    public Label? name;
    public Label? price;
    public Label? say;
    public InterfaceAnimation? anim;

    /// <summary>
    /// The money is the whole price after this bid, not the raise: 1000 plus one step of 800 shows
    /// 1800.
    /// </summary>
    public void Show(AuctionParticipant participant, float money)
    {
        SceneObject.SetActive(true);
        if (photo is not null) photo.Texture = BidderPortraits.Get(participant.icon);
        if (name is not null) name.Term = participant.name;
        if (say is not null) say.Term = participant.massage;
        if (price is not null) price.Text = Money.Format(money);
        // Also turns off the highlight an earlier win left on.
        anim?.SetTrigger(InterfaceAnimation.Show);
    }
}
