using System.Collections;
using System.Globalization;
using Tillvale.Game.Fields;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Storage;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Farmstead;

/// <summary>
/// A restorable farm object: its condition in percent, shown by worn mesh variations and a grey
/// base tint, and a two-layer paint on its own material (base and paint mixed by the coverage).
/// Its state is stored under its name, its x position and the farm; so is a paid replacement, by
/// the wall-clock time it arrives, so that leaving the farm or the game does not lose it.
/// </summary>
public sealed class Properties : Component, IReplaceable, IConditionSource
{
    public const string MainTex = "_MainTex";
    public const string Colour = "_Colour";
    public const string BlendTex = "_BlendTex";
    public const string BlendColour = "_BlendColour";
    public const string BlendWeight = "_BlendWeight";

    public const string ConditionPrefix = "Condition ";
    public const string TexturePrefix = "Texture ";
    public const string Texture2Prefix = "Texture2 ";
    public const string ColorPrefix = "Color ";
    public const string DeliveryPrefix = "Delivery ";
    public const string DeliveryWaitPrefix = "Delivery Wait ";

    /// <summary>How a replacement's arrival is stored: round-trip UTC text.</summary>
    public const string DeliveryFormat = "O";

    /// <summary>Stored arrivals further ahead than this are taken as garbled.</summary>
    public static readonly TimeSpan StoredDeliveryCeiling = TimeSpan.FromDays(1);

    /// <summary>A first start draws the condition up to this; roofs start whole.</summary>
    public const float FirstStartMaximum = 75f;

    /// <summary>Seconds of replacement wait per missing percent of condition.</summary>
    public const float DeliverySecondsPerPercent = 60f / 10f;

    public const float MinimumGrey = 0.4f;

    /// <summary>Stored conditions beyond this are taken as garbled; repairs end a tap past 100.</summary>
    public const float StoredConditionCeiling = 1000f;

    /// <summary>Stored coverage beyond this is taken as garbled; a coat ends just past 1.</summary>
    public const float StoredCoverageCeiling = 10f;

    public MeshRenderer? renderer;
    public float condition = 100f;
    public StructurePaint.Structure structureType;
    public Mesh[] objectVariations = [];
    public ITexture? srcTexture;
    public Color srcColor = Color.White;
    public ITexture? dstTexture;
    public Color dstColor = Color.White;
    public bool isReplacing;
    public TimeSpan replaceTimer;
    public float replacementDeliveryTime;
    public float replacementPrice;
    public bool timerSkipped;
    public Outline? outline;

    /// <summary>True from the first hammer tap or paint stroke until Save stores the piece.</summary>
    public bool unsaved;

    /// <summary>The catalogue index of the paint on the piece, or -1 before it has one.</summary>
    public int paintIndex = -1;

    /// <summary>When the replacement on its way arrives, on the wall clock (UTC).</summary>
    public DateTime replacementArrival;

    bool IReplaceable.isReplacing => isReplacing;
    float IReplaceable.replaceTimer => (float)replaceTimer.TotalSeconds;
    float IReplaceable.replacementDeliveryTime => replacementDeliveryTime;
    float IReplaceable.replacementPrice => replacementPrice;
    float IConditionSource.Condition => condition;

    /// <summary>The object's own material, copied from the shared one on first use.</summary>
    private Material? Material => (renderer ?? GetComponent<MeshRenderer>())?.Material;

    protected override void Awake() => outline = GetComponent<Outline>() ?? SceneObject.GetComponentInChildren<Outline>(includeInactive: true);

    protected override void Start()
    {
        renderer ??= GetComponent<MeshRenderer>();
        if (Engine.Prefs.GetFloatInRange(ConditionPrefix + KeySuffix(), 0f, 0f, StoredConditionCeiling) != 0f) LoadAndSetCondition();
        else FirstStart();
        LoadReplacement();
    }

    private void FirstStart()
    {
        condition = Engine.Random.Range(0f, FirstStartMaximum);
        if (Name.Contains("roof", StringComparison.OrdinalIgnoreCase)) condition = 100f;
        SetCondition(condition, false);
        replacementDeliveryTime = (100f - condition) * DeliverySecondsPerPercent;
        if (Material is { } m)
        {
            srcTexture = m.GetTexture(MainTex);
            srcColor = m.GetColor(Colour);
            m.SetTexture(BlendTex, dstTexture);
            m.SetColor(BlendColour, dstColor);
            m.SetFloat(BlendWeight, 0f);
        }
    }

    protected override void Update()
    {
        if (outline is not null) outline.Enabled = false;
    }

    /// <summary>The object's key: its name, its x position and the farm, with no separators.</summary>
    public string KeySuffix()
    {
        var farm = Live(FarmManager.instance) ? FarmManager.instance.farmId : "";
        return Name + Transform.Position.X.ToString("G7", CultureInfo.InvariantCulture) + farm;
    }

    /// <summary>Sets the condition and shows it: the worn variation of its band and the grey level, with the repair cue.</summary>
    public void SetCondition(float value, bool save)
    {
        condition = value;
        for (var i = 0; i < objectVariations.Length; i++)
        {
            if (condition > 100f / (i + 1)) continue;
            if (GetComponent<MeshFilter>() is { } filter) filter.Mesh = objectVariations[i];
            var g = Math.Clamp(condition / 100f, MinimumGrey, 1f);
            SetSrcColor(new Color(g, g, g, 1f));
            if (Live(SoundManager.Instance)) SoundManager.Instance.PlayWoodenRepairSound();
        }
    }

    public void SetSrcTexture(ITexture? t)
    {
        srcTexture = t;
        Material?.SetTexture(MainTex, t);
    }

    public void SetSrcColor(Color c)
    {
        srcColor = c;
        Material?.SetColor(Colour, c);
    }

    public void SetDstTexture(ITexture? t)
    {
        dstTexture = t;
        Material?.SetTexture(BlendTex, t);
    }

    public void SetDstColor(Color c, bool save)
    {
        dstColor = c;
        Material?.SetColor(BlendColour, c);
    }

    public void SetBlendPaint(float value) => Material?.SetFloat(BlendWeight, value);

    public void AddBlendPaint(float value) => SetBlendPaint(GetBlendWeight() + value);

    public float GetBlendWeight() => Material?.GetFloat(BlendWeight) ?? 0f;

    /// <summary>Stores coverage, condition and the catalogue selection under the object's keys. A replacement that
    /// has arrived is now in the stored condition, so its order is let go; one still on its way stays stored.</summary>
    public void SaveProperty()
    {
        var suffix = KeySuffix();
        var prefs = Engine.Prefs;
        // The piece's own paint: the catalogue selection may since have moved on to another piece's.
        var selected = paintIndex >= 0 ? paintIndex : Live(ItemDatabase.instance) ? ItemDatabase.instance.currentItem : 0;
        prefs.SetFloat(ColorPrefix + suffix, GetBlendWeight());
        prefs.SetFloat(ConditionPrefix + suffix, condition);
        prefs.SetInt(TexturePrefix + suffix, selected);
        prefs.SetInt(Texture2Prefix + suffix, selected);
        unsaved = false;
        if (isReplacing) return;
        prefs.DeleteKey(DeliveryPrefix + suffix);
        prefs.DeleteKey(DeliveryWaitPrefix + suffix);
    }

    /// <summary>Sends a paid replacement on its way: it arrives <paramref name="wait"/> from now, kept in the store until then.</summary>
    public void OrderReplacement(TimeSpan wait)
    {
        replacementArrival = Engine.Clock.UtcNow + wait;
        StoreArrival();
        // The piece may be drawn anew on the next visit: the pane then still tells the wait that was ordered.
        Engine.Prefs.SetFloat(DeliveryWaitPrefix + KeySuffix(), replacementDeliveryTime);
        StartReplacement();
    }

    private void StoreArrival() =>
        Engine.Prefs.SetString(DeliveryPrefix + KeySuffix(), replacementArrival.ToString(DeliveryFormat, CultureInfo.InvariantCulture));

    private void StartReplacement()
    {
        isReplacing = true;
        replaceTimer = TimeLeft(Engine.Clock.UtcNow);
        StartRoutine(Replacement());
    }

    /// <summary>A replacement ordered on an earlier visit: still on its way with the same countdown, or arrived.</summary>
    private void LoadReplacement()
    {
        var key = DeliveryPrefix + KeySuffix();
        var prefs = Engine.Prefs;
        if (!prefs.HasKey(key)) return;
        var now = Engine.Clock.UtcNow;
        if (!DateTime.TryParseExact(prefs.GetString(key), DeliveryFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var arrival)
            || arrival.Kind != DateTimeKind.Utc || arrival - now > StoredDeliveryCeiling)
        {
            Engine.Log.Warning($"Properties: {Name} holds a replacement arrival that cannot be read; it is taken as no order.");
            return;
        }
        replacementArrival = arrival;
        replacementDeliveryTime = prefs.GetFloatInRange(DeliveryWaitPrefix + KeySuffix(), replacementDeliveryTime, 0f, (float)StoredDeliveryCeiling.TotalSeconds);
        if (now >= arrival) SetCondition(100f, false);
        else StartReplacement();
    }

    /// <summary>The time left until <see cref="replacementArrival"/>, cut to whole hours, minutes and seconds.</summary>
    private TimeSpan TimeLeft(DateTime now)
    {
        var left = replacementArrival - now;
        return new TimeSpan(left.Hours, left.Minutes, left.Seconds);
    }

    /// <summary>Counts the replacement down on the wall clock and makes the object whole when it arrives or is skipped.
    /// A skipped one is stored as arrived now, so a later visit finds it whole too.</summary>
    private IEnumerator Replacement()
    {
        while (true)
        {
            var now = Engine.Clock.UtcNow;
            if (now >= replacementArrival || timerSkipped)
            {
                if (now < replacementArrival)
                {
                    replacementArrival = now;
                    StoreArrival();
                }
                isReplacing = false;
                timerSkipped = false;
                SetCondition(100f, true);
                yield break;
            }
            replaceTimer = TimeLeft(now);
            yield return null;
        }
    }

    /// <summary>Restores condition, paint and coverage from the store; a paint the catalogue no longer has leaves the paint layer as it is.</summary>
    public void LoadAndSetCondition()
    {
        var suffix = KeySuffix();
        var prefs = Engine.Prefs;
        if (!prefs.HasKey(ConditionPrefix + suffix)) return;
        condition = prefs.GetFloatInRange(ConditionPrefix + suffix, 0f, 0f, StoredConditionCeiling);
        SetCondition(condition, false);
        var material = GetComponent<MeshRenderer>()?.Material;
        if (material is null) return;
        if (prefs.HasKey(TexturePrefix + suffix) && Live(ItemDatabase.instance))
        {
            var paints = ItemDatabase.instance.structurePaints;
            var n = prefs.GetIndex(TexturePrefix + suffix, -1, paints.Length);
            if (n >= 0)
            {
                // Our paints share their textures and differ by colour, so the colour comes back with the paint.
                material.SetTexture(BlendTex, ItemDatabase.TextureOf(paints[n]));
                material.SetColor(BlendColour, paints[n].color);
                paintIndex = n;
            }
            else Engine.Log.Warning($"Properties: {Name} holds a paint the catalogue does not have; its paint stays as it was.");
        }
        if (prefs.HasKey(ColorPrefix + suffix))
            material.SetFloat(BlendWeight, prefs.GetFloatInRange(ColorPrefix + suffix, 0f, 0f, StoredCoverageCeiling));
    }
}
