using System.Globalization;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Economy;

/// <summary>
/// The scene's owner of the player's money and stock: sells paint and seed, spends stock on
/// painting and planting, grants experience and raises the rank, keeps the economy labels current
/// and opens the no-money, no-paint and no-seed windows. Every profile refresh also saves it.
/// </summary>
public sealed class EconomicManager : Component
{
    public const int PaintPrice = 100;
    public const float PaintPerPurchase = 10f;
    public const int SeedPrice = 500;
    public const int SeedsPerPurchase = 100;
    public const float PaintPerStep = 0.1f;
    public const float MinimumPaintToWork = 1f;

    /// <summary>Below this many litres the stock shows tenths, so a stock too small to paint never reads as enough.</summary>
    public const float PaintTenthsBelow = 10f;

    /// <summary>Absorbs the drift of many 0.1 L steps in single precision (2.9999998 is 3).</summary>
    private const double PaintDrift = 1e-3;
    public const int ExperiencePerPaintStep = 1;
    public const float FarmValuePerExperience = 10f;
    public const int ExperiencePerRank = 1000;
    public const string BluePaint = "blue";
    public const string Corn = "corn";

    /// <summary>The paint unit after a stock figure; "L" where the table has no text for it.</summary>
    public const string LitreTerm = "unit-litre";
    public const string LitreFallback = "L";

    public static EconomicManager? instance;

    public Profile playerProfile = new();
    public SceneObject? noMoneyWindow;
    public SceneObject? noPaintWindow;
    public SceneObject? noSeedsWindow;
    public SceneObject? seedsStock;
    public SceneObject? paintStock;
    public SceneObject? profileInfo;
    public Label? currentRank;
    public Label? expToNextRank;
    public Label? cash;
    public Label? redPaintCount;
    public Label? bluePaintCount;
    public Label? cornSeedsCount;
    public Label? wheadSeedsCount;
    public string choosedPaint = "";
    public string choosedPlant = "";

    /// <summary>Refreshes and saves through the current scene's manager, if the scene has one.</summary>
    public static void Refresh()
    {
        if (Live(instance)) instance.UpdateProfileDataUI();
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable() => Engine.Localization.LanguageChanged += UpdatePaintCount;

    protected override void OnDisable() => Engine.Localization.LanguageChanged -= UpdatePaintCount;

    protected override void Start() => UpdateProfileDataUI();

    /// <summary>Writes every economy label, then saves the profile.</summary>
    public void UpdateProfileDataUI()
    {
        var p = playerProfile;
        SetText(currentRank, p.rank.ToString(CultureInfo.CurrentCulture));
        SetText(expToNextRank, $"{p.rankExp}/{p.rank * ExperiencePerRank}");
        SetText(cash, Money.Format(p.cash));
        UpdatePaintCount();
        UpdateSeedsCount();
        if (Live(SaveSystem.instance)) SaveSystem.instance.Save();
        else Engine.Log.Warning("EconomicManager: no save system in this scene; the profile was not saved.");
    }

    /// <summary>Writes the rank, the experience (with spaced slash) and the whole-dollar cash, without saving.</summary>
    public void UpdatePlayerData()
    {
        var p = playerProfile;
        SetText(currentRank, p.rank.ToString(CultureInfo.CurrentCulture));
        SetText(expToNextRank, $"{p.rankExp} / {p.rank * ExperiencePerRank}");
        SetText(cash, Money.Format((int)p.cash));
    }

    public void UpdatePaintCount()
    {
        var unit = Engine.Localization.Translate(LitreTerm) is { Length: > 0 } text ? text : LitreFallback;
        SetText(redPaintCount, PaintStockText(playerProfile.redPaint) + unit);
        SetText(bluePaintCount, PaintStockText(playerProfile.bluePaint) + unit);
    }

    /// <summary>
    /// A paint stock's litres, without the unit: whole litres from 10 L, tenths cut down below that
    /// (a whole number without its ".0"), and never the painting minimum while the stock is under it
    /// (0.99 L reads 0.9, not 1).
    /// </summary>
    public static string PaintStockText(float litres)
    {
        if (litres >= PaintTenthsBelow) return litres.ToString("N0", CultureInfo.CurrentCulture);
        var tenths = Math.Floor(litres * 10.0 + PaintDrift);
        if (litres < MinimumPaintToWork) tenths = Math.Min(tenths, Math.Ceiling(MinimumPaintToWork * 10.0) - 1.0);
        return Math.Max(0.0, tenths / 10.0).ToString("0.#", CultureInfo.CurrentCulture);
    }

    public void UpdateSeedsCount()
    {
        SetText(cornSeedsCount, playerProfile.cornSeeds.ToString(CultureInfo.CurrentCulture));
        SetText(wheadSeedsCount, playerProfile.defaulfSeeds.ToString(CultureInfo.CurrentCulture));
    }

    public bool CanBuy(int price) => playerProfile.cash >= price;

    /// <summary>Refreshes (and so saves), then tells whether the cash covers <paramref name="value"/>; it deducts nothing.</summary>
    public bool Purchase(float value)
    {
        UpdateProfileDataUI();
        return playerProfile.cash >= value;
    }

    public void ShowNoMoneyMessage() => Show(noMoneyWindow);

    public void BuyPaint(string paintName)
    {
        if (!Purchase(PaintPrice))
        {
            ShowNoMoneyMessage();
            return;
        }
        if (paintName == BluePaint) playerProfile.bluePaint += PaintPerPurchase;
        else playerProfile.redPaint += PaintPerPurchase;
        playerProfile.cash -= PaintPrice;
        UpdatePaintCount();
        UpdateProfileDataUI();
    }

    /// <summary>One painting step: uses 0.1 L of the chosen paint while at least 1 L is left, and grants experience.</summary>
    public bool Paint()
    {
        var blue = choosedPaint == BluePaint;
        var stock = blue ? playerProfile.bluePaint : playerProfile.redPaint;
        if (stock < MinimumPaintToWork)
        {
            ShowNoPaintMessage();
            return false;
        }
        if (blue) playerProfile.bluePaint -= PaintPerStep;
        else playerProfile.redPaint -= PaintPerStep;
        AddRank(ExperiencePerPaintStep);
        UpdateProfileDataUI();
        return true;
    }

    public void ShowNoPaintMessage() => Show(noPaintWindow);

    public void ShowPainStock()
    {
        Show(paintStock);
        UpdatePaintCount();
        Show(profileInfo);
        ShowSeedsStock();
    }

    public void HidePainStock()
    {
        Hide(paintStock);
        HideSeedsStock();
        UpdatePaintCount();
        Hide(profileInfo);
    }

    public void BuySeeds(string seedsName)
    {
        if (!Purchase(SeedPrice))
        {
            ShowNoMoneyMessage();
            return;
        }
        if (seedsName == Corn) playerProfile.cornSeeds += SeedsPerPurchase;
        else playerProfile.defaulfSeeds += SeedsPerPurchase;
        playerProfile.cash -= SeedPrice;
        UpdateSeedsCount();
        UpdateProfileDataUI();
    }

    /// <summary>Uses one seed of the chosen crop; without seed opens the no-seed window. Does not save.</summary>
    public bool Plant()
    {
        var corn = choosedPlant == Corn;
        var count = corn ? playerProfile.cornSeeds : playerProfile.defaulfSeeds;
        if (count <= 0)
        {
            ShowNoSeedsMessage();
            return false;
        }
        if (corn) playerProfile.cornSeeds--;
        else playerProfile.defaulfSeeds--;
        UpdateSeedsCount();
        return true;
    }

    /// <summary>Opens the no-seed window and raises the farm's go-to-map event, once while the window stays open.</summary>
    public void ShowNoSeedsMessage()
    {
        if (noSeedsWindow is { ActiveSelf: true }) return;
        Show(noSeedsWindow);
        if (Live(FarmManager.instance)) FarmManager.instance.goToMap.Invoke(Engine.Log);
    }

    public void ShowSeedsStock()
    {
        Show(seedsStock);
        UpdateSeedsCount();
    }

    public void HideSeedsStock()
    {
        Hide(seedsStock);
        UpdateSeedsCount();
    }

    public void OpenProfileInfo() => Show(profileInfo);

    public void HideProfileInfo() => Hide(profileInfo);

    /// <summary>Grants experience and adds to the current farm's value; at rank × 1000 the rank rises by one and the experience restarts at 0.</summary>
    public void AddRank(int value)
    {
        var p = playerProfile;
        p.rankExp += value;
        if (Live(FarmManager.instance)) FarmManager.instance.farmProfile.value += FarmValuePerExperience;
        else Engine.Log.Warning("EconomicManager.AddRank: no farm in this scene; no farm value added.");
        if (p.rankExp >= p.rank * ExperiencePerRank)
        {
            p.rankExp = 0;
            p.rank++;
        }
        UpdatePlayerData();
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private static void Show(SceneObject? panel) => panel?.SetActive(true);

    private static void Hide(SceneObject? panel) => panel?.SetActive(false);
}
