using System.Collections;
using System.Globalization;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Machinery;

/// <summary>
/// The window of parts taken off the machine: one selectable row per part, and for the selected one
/// diagnosis, a free replacement after a random wait, or attaching it back.
/// </summary>
/// <remarks>
/// Every refresh replaces all rows, so a running replacement follows its part object, not the row it
/// started from: each frame it writes its countdown into whichever live row shows that object now,
/// and at the end it makes the part as new even when no row shows it any more.
/// </remarks>
public sealed class DetachedPartWindow : Component
{
    public const float MaxReplacementWait = 500f;
    public const float ReplacementGraceSeconds = 1f;
    public const string Undiagnosed = "???";
    public const string CountdownFormat = @"hh\:mm\:ss";

    public ManualServices? manualServices;
    public ServiceContainer? serviceContainer;
    public DetachedPartInfo? contentTemplate;
    public Transform? contentParent;
    public ToggleGroup? partToggleGroup;
    public Label? detachedPartCounter;
    public Button? replaceButton;
    public SceneObject? window;

    private readonly List<DetachedPartInfo> rows = new();
    private readonly HashSet<SceneObject> replacing = new();

    public IReadOnlyList<DetachedPartInfo> Rows => rows;

    public void OpenWindow()
    {
        PopulateDetachData();
        CountDetachedParts();
        window?.SetActive(true);
    }

    public void CloseWindow() => window?.SetActive(false);

    public void UpdateInfo()
    {
        PopulateDetachData();
        CountDetachedParts();
    }

    public void PopulateDetachData()
    {
        rows.Clear();
        if (partToggleGroup is not null)
            foreach (var child in partToggleGroup.Transform.Children.ToArray())
            {
                // An old row goes at the end of the frame; until then it must not count as selected.
                if (child.SceneObject.GetComponent<Toggle>() is { } old)
                {
                    old.SetIsOnWithoutNotify(false);
                    old.Group = null;
                }
                child.SceneObject.Destroy();
            }
        if (contentTemplate is null || serviceContainer is null) return;
        foreach (var obj in serviceContainer.GetList())
        {
            var row = Engine.Copy(contentTemplate, contentParent);
            row.SceneObject.SetActive(true);
            if (row.GetComponent<Toggle>() is { } toggle)
            {
                toggle.SetIsOnWithoutNotify(false);
                toggle.Group = partToggleGroup;
            }
            rows.Add(row);
            if (obj.GetComponent<PartProperty>() is not { } property) continue;
            row.dPartObj = obj;
            row.isReplacing = replacing.Contains(obj);
            SetText(row.conditionLabel, property.diagnosed ? property.GetConditionString() : Undiagnosed);
            SetText(row.timerLabel, "");
            SetText(row.nameLabel, property.part.LocalizedName(Engine.Localization));
            if (row.previewImg is not null && property.part.previewSprite.Length > 0) row.previewImg.Texture = PartIcons.Get(property.part.previewSprite);
        }
    }

    public void CountDetachedParts() =>
        SetText(detachedPartCounter, (serviceContainer?.GetList().Count ?? 0).ToString(CultureInfo.CurrentCulture));

    public Toggle? GetActiveToggle()
    {
        var selected = partToggleGroup?.ActiveToggles().FirstOrDefault();
        if (selected is null) Engine.Log.Info("Nothing selected");
        return selected;
    }

    public void Diagnose()
    {
        if (SelectedRow() is not { } row) return;
        row.dPartObj?.GetComponent<PartProperty>()?.Diagnose();
        PopulateDetachData();
    }

    /// <summary>Starts a free replacement of the selected part after a random wait of up to 500 seconds.</summary>
    public void StartReplacement()
    {
        if (SelectedRow() is not { dPartObj: { } obj } row) return;
        if (!replacing.Add(obj))
        {
            Engine.Log.Info($"DetachedPartWindow: {obj.Name} is already being replaced.");
            return;
        }
        row.isReplacing = true;
        StartRoutine(Replacement(obj, Engine.Random.Range(0f, MaxReplacementWait)));
    }

    public void Replace(Toggle toggle)
    {
        if (toggle.GetComponent<DetachedPartInfo>() is not { dPartObj: { } obj }) return;
        ReplacePart(obj);
        RefreshToggle(toggle);
    }

    public void RefreshToggle(Toggle toggle)
    {
        if (toggle.GetComponent<DetachedPartInfo>() is not { } row) return;
        SetText(row.timerLabel, "");
        if (row.dPartObj?.GetComponent<PartProperty>() is { } property) SetText(row.conditionLabel, property.GetConditionString());
    }

    /// <summary>Puts the selected part back on the machine; it shows again when the view returns to the machine.</summary>
    public void Attach()
    {
        if (SelectedRow() is not { dPartObj: { } obj }) return;
        serviceContainer?.DeleteFromList(obj);
        if (obj.GetComponent<PartProperty>() is { } property) property.part.detached = false;
        window?.SetActive(false);
        PopulateDetachData();
        CountDetachedParts();
        serviceContainer?.FilterReplaceWindowButton();
        if (Live(SaveTractorCondition.instance)) SaveTractorCondition.instance.Save();
        else Engine.Log.Warning("DetachedPartWindow: no machine keeper; the change is not saved.");
    }

    private IEnumerator Replacement(SceneObject obj, float wait)
    {
        var end = Engine.Clock.Now.AddSeconds(wait + ReplacementGraceSeconds);
        while (Engine.Clock.Now < end)
        {
            if (RowOf(obj) is { } row) SetText(row.timerLabel, (end - Engine.Clock.Now).ToString(CountdownFormat, CultureInfo.InvariantCulture));
            yield return null;
        }
        replacing.Remove(obj);
        ReplacePart(obj);
        if (RowOf(obj) is { } current)
        {
            current.isReplacing = false;
            if (current.GetComponent<Toggle>() is { } toggle) RefreshToggle(toggle);
        }
    }

    private void ReplacePart(SceneObject obj)
    {
        if (manualServices is not null) manualServices.Replace(obj);
        else if (obj.GetComponent<PartProperty>() is { } property)
        {
            property.SetCondition(PartProperty.AsNew);
            property.Diagnose();
        }
    }

    private DetachedPartInfo? RowOf(SceneObject obj) => rows.FirstOrDefault(r => Live(r) && r.dPartObj == obj);

    private DetachedPartInfo? SelectedRow() => GetActiveToggle()?.GetComponent<DetachedPartInfo>();

    private static void SetText(Label? label, string? text)
    {
        if (label is not null) label.Text = text ?? "";
    }
}
