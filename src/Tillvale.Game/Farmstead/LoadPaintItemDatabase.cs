/*
 * Fills a list of paints on enabling and reports the chosen one while it is shown. OnEnable takes
 * the structure type from ShopController, so that has to be set before this component is enabled,
 * then filters the ItemDatabase catalogue and copies the template once per match. Update passes
 * the active toggle's paint on to ShopController, EconomicManager and ItemDatabase, and a language
 * change renames the entries in place.
 */
using System.Globalization;
using Tillvale.Game.Economy;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using Tillvale.Shop;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Farmstead;

/// <summary>
/// The paint shop's list: at each opening, one toggle with a preview for every paint of the
/// structure type being shopped for; each frame, the toggled paint becomes the current paint.
/// </summary>
public sealed class LoadPaintItemDatabase : Component
{
    public StructurePaint[] itemArray = [];
    public List<StructurePaint> items = new();
    public SceneObject? entryTemplate;
    public SceneObject? priceText;
    public List<Toggle> toggleList = new();

    protected override void OnEnable()
    {
        // Paired with the removal in OnDisable; without that, each opening would add another
        // handler.
        Engine.Localization.LanguageChanged += NameEntries;
        foreach (var t in toggleList) t.SceneObject.Destroy();
        toggleList.Clear();
        itemArray = Live(ItemDatabase.instance) ? ItemDatabase.instance.structurePaints : [];
        var type = ShopController.GetStructureType();
        items = itemArray.Where(p => p.structure == type).ToList();
        Engine.Log.Info("Viewing Structure Type: " + type);
        var group = GetComponent<ToggleGroup>();
        // Without a template, the old toggles are gone and items is filled, but no new entries are
        // made.
        if (entryTemplate is null) return;
        foreach (var paint in items)
        {
            var entry = Engine.Copy(entryTemplate, Transform);
            entry.Name = paint.paintName;
            entry.SetActive(true);
            if (entry.GetComponent<ItemToggleFields>() is { } fields)
            {
                fields.sPaint = paint;
                fields.texture = ItemDatabase.TextureOf(paint);
                fields.color = paint.color;
                fields.price = paint.price;
                // A paint whose texture name is unknown has no preview, and its entry keeps the
                // template's background.
                if (fields.background is not null && ItemDatabase.PreviewOf(paint) is { } preview) fields.background.Texture = preview;
                NameEntry(fields);
            }
            if (entry.GetComponent<Toggle>() is not { } toggle) continue;
            // Update asks the group for its active toggles, so an entry has to join it to be
            // selectable.
            toggle.Group = group;
            toggleList.Add(toggle);
        }
    }

    protected override void OnDisable() => Engine.Localization.LanguageChanged -= NameEntries;

    private void NameEntries()
    {
        foreach (var toggle in toggleList)
            if (toggle.GetComponent<ItemToggleFields>() is { } fields) NameEntry(fields);
    }

    /// <summary>The paint's name for the player; <c>paintName</c> itself stays the key the economy and the save use.</summary>
    private void NameEntry(ItemToggleFields fields)
    {
        if (fields.caption is not null && fields.sPaint is { } paint) fields.caption.Text = Engine.Localization.DisplayName(paint.paintName);
    }

    protected override void Update()
    {
        // With no toggle on, the paint chosen earlier stays current.
        if (GetComponent<ToggleGroup>()?.ActiveToggles().FirstOrDefault() is not { } on) return;
        if (on.GetComponent<ItemToggleFields>()?.sPaint is not { } paint) return;
        if (priceText?.GetComponent<Label>() is { } label)
            label.Text = "<color=\"lime\">" + Engine.Localization.Translate("paint-cost") + "</color> $" + paint.price.ToString(CultureInfo.CurrentCulture);
        ShopController.SelectStructurePaint(paint);
        if (Live(EconomicManager.instance)) EconomicManager.instance.choosedPaint = paint.paintName;
        // The id is the paint's index in the whole catalogue, set by ItemDatabase.Start, not its
        // place in items: a first entry that is fifth in the catalogue gives 4.
        if (Live(ItemDatabase.instance)) ItemDatabase.instance.currentItem = paint.id;
    }
}
