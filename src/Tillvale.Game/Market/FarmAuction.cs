using System.Collections;
using System.Globalization;
using Tillvale.Game.Economy;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Market;

/// <summary>
/// Sells an owned farm to computer bidders: they appear one after another, each raising the price,
/// and the last one wins. The player may accept, close without selling, or first ask for a bonus,
/// which either adds to the price or loses the deal.
/// </summary>
public sealed class FarmAuction : Component
{
    public const int MinBidders = 3;
    public const int MaxBidders = 8;
    public const float BidStep = 800f;

    /// <summary>A bid adds one or two steps, each with chance one half.</summary>
    public const int MaxStepsPerBid = 2;

    public const float SecondsBetweenBids = 1.5f;

    /// <summary>Dollars per unit of the negotiation slider.</summary>
    public const float NegotiationUnit = 100f;

    /// <summary>Above this the winner refuses ("It's too much"); above <see cref="CrazyAsk"/> scoffs.</summary>
    public const float GreedyAsk = 50f;

    public const float CrazyAsk = 80f;

    public SceneObject? auctionPanel;
    public MapInfo? lot;
    public Label? lotName;
    public Label? lotPrice;
    public Image? lotPhoto;
    public List<AuctionUIParticipant> participantsUI = new();
    public List<AuctionParticipant> auctionParticipants = new();
    public SceneObject? buttonsPanel;
    public Label? profit;
    public SceneObject? negotiationPanel;
    public Label? negotiationPrice;
    public Slider? negotiationPriceSlider;
    public Image? winner;
    public Label? winnerMessage;
    public InterfaceAnimation? anim;
    public SceneObject? negotiationProposeButton;
    public SceneObject? blockPanel;
    public float rate;

    private Routine? bidding;

    protected override void Start()
    {
        buttonsPanel?.SetActive(false);
        negotiationPanel?.SetActive(false);
        auctionPanel?.SetActive(false);
    }

    public void BeginAuction(MapInfo info)
    {
        SetText(profit, "");
        lot = info;
        anim?.SetTrigger(InterfaceAnimation.Hide);
        buttonsPanel?.SetActive(false);
        negotiationPanel?.SetActive(false);
        // Rows of an earlier auction in this visit would otherwise still show their bids.
        foreach (var row in participantsUI) row.SceneObject.SetActive(false);
        blockPanel?.SetActive(true);
        auctionPanel?.SetActive(true);
        UpdateUI();
        StopRoutine(bidding);
        bidding = StartRoutine(StartAuction());
    }

    public void UpdateUI()
    {
        if (lot is null) return;
        var farm = lot.farmProfile;
        if (lotPhoto is not null) lotPhoto.Texture = FarmPictures.Get(farm.spriteImg);
        SetText(lotName, farm.LocalizedName(Engine.Localization));
        SetText(lotPrice, Engine.Localization.Translate("auction-start-price") + farm.value.ToString("n0", CultureInfo.CurrentCulture));
    }

    public void UpdateProfit()
    {
        if (lot is null) return;
        SetText(profit, Engine.Localization.Translate("auction-profit") + (rate - lot.farmProfile.value).ToString("n0", CultureInfo.CurrentCulture));
    }

    public void OpenNegotiation()
    {
        negotiationProposeButton?.SetActive(true);
        anim?.SetTrigger(InterfaceAnimation.Hide);
        UpdatenegotiationPrice();
        negotiationPanel?.SetActive(true);
    }

    public void UpdatenegotiationPrice()
    {
        if (negotiationPriceSlider is null) return;
        SetText(negotiationPrice, Money.Format(negotiationPriceSlider.Value * NegotiationUnit));
    }

    public void ProposeNegotiation()
    {
        if (negotiationPriceSlider is null) return;
        var s = negotiationPriceSlider.Value;
        negotiationProposeButton?.SetActive(false);
        if (s > GreedyAsk)
        {
            SetTerm(winnerMessage, s > CrazyAsk ? "auction-crazy" : "auction-too-much");
            rate = 0f;
        }
        else
        {
            SetTerm(winnerMessage, "auction-deal");
            rate += s * NegotiationUnit;
            // The profit line follows the agreed price.
            UpdateProfit();
        }
        anim?.SetTrigger(InterfaceAnimation.Show);
    }

    /// <summary>Sells at the current price unless the deal was lost, then closes the window.</summary>
    public void AcceptOffer()
    {
        if (rate != 0f && lot is not null)
        {
            var farm = lot.farmProfile;
            var prefs = Engine.Prefs;
            farm.value = MapInfo.UnownedValue;
            prefs.SetFloat(farm.name, farm.value);
            auctionPanel?.SetActive(false);
            prefs.SetInt(farm.name + MapInfo.OwnerSuffix, 0);
            if (Live(PlayerProfile.Instance)) PlayerProfile.Instance.profile.cash += rate;
            else Engine.Log.Error("FarmAuction: no player profile; the sale paid nothing.");
            EconomicManager.Refresh();
            lot.panel?.SetActive(false);
            Save();
            MapInfo.Chime();
        }
        CloseAuction();
    }

    public void CloseAuction()
    {
        StopRoutine(bidding);
        auctionPanel?.SetActive(false);
        blockPanel?.SetActive(false);
        if (lot is not null)
        {
            // A sold lot leaves the map until it reloads; an unsold one stays the player's, shown as before.
            if (!lot.ValidateOwnership()) lot.panel?.SetActive(false);
            else if (Live(PlayerProfile.Instance)) lot.farmProfile.owner = PlayerProfile.Instance.profile;
        }
        Save();
    }

    private IEnumerator StartAuction()
    {
        if (lot is null) yield break;
        var random = Engine.Random;
        var bidders = random.Range(MinBidders, MaxBidders + 1);
        bidders = Math.Min(bidders, Math.Min(participantsUI.Count, auctionParticipants.Count));
        rate = lot.farmProfile.value;
        var last = -1;
        for (var i = 0; i < bidders; i++)
        {
            rate += BidStep * random.Range(1, MaxStepsPerBid + 1);
            participantsUI[i].Show(auctionParticipants[i], rate);
            last = i;
            UpdateUI();
            yield return Wait.Seconds(SecondsBetweenBids);
            UpdateProfit();
        }
        buttonsPanel?.SetActive(true);
        if (last < 0) yield break;
        participantsUI[last].anim?.SetTrigger(InterfaceAnimation.Winner);
        if (winner is not null) winner.Texture = BidderPortraits.Get(auctionParticipants[last].icon);
    }

    private void Save()
    {
        if (Live(SaveSystem.instance)) SaveSystem.instance.Save();
        else Engine.Log.Warning("FarmAuction: no save system; the profile was not saved.");
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private static void SetTerm(Label? label, string term)
    {
        if (label is not null) label.Term = term;
    }
}
