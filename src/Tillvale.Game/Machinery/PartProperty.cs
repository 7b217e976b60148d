using System.Globalization;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Machinery;

/// <summary>A part's object on the machine in the repair scene: its record, diagnosis and shop look.</summary>
public sealed class PartProperty : Component
{
    public const string BlendColourProperty = "_BlendColour";
    public const string BlendWeightProperty = "_BlendWeight";
    public const float DiagnosisBlendWeight = 0.5f;
    public const float GoodAbove = 75f;
    public const float FairAbove = 50f;
    public const string GoodPrefix = "<color=lime>";
    public const string FairPrefix = "<color=yellow>";
    public const string PoorPrefix = "<color=red>";
    public const string ConditionSuffix = "%</color>";
    public const float AsNew = 100f;

    public static readonly Color GoodColour = new(0f, 1f, 0f, 1f);
    public static readonly Color FairColour = new(1f, 0.9215686f, 0.01568628f, 1f);
    public static readonly Color PoorColour = new(1f, 0f, 0f, 1f);

    public Part part = new();
    public bool diagnosed;
    public Material[] normalMaterials = [];

    /// <summary>The colour tag that opens a condition text for <paramref name="condition"/>.</summary>
    public static string ColourPrefix(float condition) =>
        condition > GoodAbove ? GoodPrefix : condition > FairAbove ? FairPrefix : PoorPrefix;

    public static Color BlendColourFor(float condition) =>
        condition > GoodAbove ? GoodColour : condition > FairAbove ? FairColour : PoorColour;

    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>() is { } renderer) normalMaterials = renderer.SharedMaterials;
    }

    public string GetName() => part.name;

    public string GetPreviewImg() => part.previewSprite;

    public float GetCondition() => part.condition;

    public void SetCondition(float value) => part.condition = value;

    /// <summary>
    /// A machine's condition as every pane shows it: rounded once to a whole percent, and coloured by that
    /// whole number, so the colour never disagrees with the figure beside the legend's bounds.
    /// </summary>
    public static string MachineConditionText(float condition)
    {
        var shown = MathF.Round(condition, MidpointRounding.AwayFromZero);
        return ColourPrefix(shown) + shown.ToString("0", CultureInfo.CurrentCulture) + ConditionSuffix;
    }

    public string GetConditionString() =>
        ColourPrefix(part.condition) + part.condition.ToString(CultureInfo.CurrentCulture) + ConditionSuffix;

    /// <summary>Reveals the condition: the part takes its condition's colour at half blend.</summary>
    public void Diagnose()
    {
        SetBlendColor(BlendColourFor(part.condition));
        AddBlendPaint(DiagnosisBlendWeight);
        diagnosed = true;
    }

    /// <summary>Tints every one of this object's own material copies; a scrapped part keeps its shop look.</summary>
    public void SetBlendColor(Color color)
    {
        if (part.inShop) return;
        if (GetComponent<MeshRenderer>() is not { } renderer) return;
        foreach (var material in renderer.Materials) material.SetColor(BlendColourProperty, color);
    }

    public void AddBlendPaint(float value) => GetComponent<MeshRenderer>()?.Material?.SetFloat(BlendWeightProperty, value);

    /// <summary>Draws a scrapped part with the shop material in every slot, any other with its own materials.</summary>
    public void SetMaterial()
    {
        var shop = ShopManager.instance;
        if (!Live(shop))
        {
            Engine.Log.Warning($"PartProperty: no parts shop; {part.name} keeps its look.");
            return;
        }
        if (part.previewSprite.Length == 0) part.previewSprite = shop.standartShopImage;
        if (GetComponent<MeshRenderer>() is not { } renderer) return;
        if (normalMaterials.Length == 0) normalMaterials = renderer.SharedMaterials;
        var shopSlots = new Material[normalMaterials.Length];
        if (shop.shopMaterial is { } shopMaterial) Array.Fill(shopSlots, shopMaterial);
        renderer.SharedMaterials = part.inShop && shop.shopMaterial is not null ? shopSlots : normalMaterials;
    }

    /// <summary>
    /// Draws the part as it stands: the shop look while scrapped, otherwise its own materials, tinted
    /// with its condition once that is known. A part as new has nothing to hide, so it always shows it.
    /// </summary>
    public void ShowLook()
    {
        SetMaterial();
        if (diagnosed || part.condition >= AsNew) Diagnose();
    }

    /// <summary>Starts a timed repair of 100 − condition whole seconds, then saves the machine.</summary>
    public void StartTimerToRepair()
    {
        part.time = (int)(AsNew - part.condition);
        part.StartTimer(Engine.Log);
        if (Live(SaveTractorCondition.instance) && SaveTractorCondition.instance.tractorCondition is { } machine) machine.SaveData();
        else Engine.Log.Warning($"PartProperty: no machine keeper; the repair of {part.name} is not saved yet.");
    }
}
