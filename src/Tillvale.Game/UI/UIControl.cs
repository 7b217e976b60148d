using System.Collections;
using System.Globalization;
using Tillvale.Game.Economy;
using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.UI;

/// <summary>
/// The farm scene's interface modes: each mode clears the panels and switches on its own, or adds
/// panels to the screen. It also shows the player's rank title with its progress, every frame.
/// </summary>
public sealed class UIControl : Component
{
    public const string CurrentModelKey = LocalGameManager.CurrentModelKey;

    /// <summary>The replace pane's delivery label, followed by the time.</summary>
    public const string DeliveryTimeTerm = "Delivery Time: ";

    public SceneObject? menuGroup;
    public SceneObject? controlGroup;
    public SceneObject? mapGroup;
    public SceneObject? actionGroup;
    public SceneObject? shopGroup;
    public SceneObject? driveControlGroup;
    public SceneObject? actionPane;
    public SceneObject? statusPane;
    public SceneObject? repairPane;
    public SceneObject? repaintPane;
    public SceneObject? replacePane;
    public SceneObject? salePane;
    public SceneObject? inspectBtn;
    public SceneObject? agrotechnicInteractionPane;
    public SceneObject? returnActionPaneBtn;
    public SceneObject? fpTouchPad;
    public SceneObject? orbitTouchPad;
    public SceneObject? joyStick;
    public SceneObject? reticle;
    public SceneObject? replaceBuyPane;
    public SceneObject? replaceInstantPane;
    public SceneObject? replacementTimerText;
    public SceneObject? replacementDeliveryTimeText;
    public SceneObject? replaceNameText;
    public SceneObject? replacementPriceText;
    public SceneObject? attachmentInfoPane;
    public SceneObject? sprayerWindow;
    public SceneObject? seederWindow;
    public SceneObject? harvesterWindow;
    public SceneObject? sowerWindow;

    public CameraCollision? cameraCollision;
    public Slider? rankSlider;
    public Label? rankPoints;
    public Label? rankStatus;
    public List<Ranks> ranks = DefaultRanks();

    public static readonly string[] RankTerms = ["Novice Farmer", "Intermediate Farmer", "Advanced Farmer", "Master Farmer"];

    public static List<Ranks> DefaultRanks() =>
    [
        new(RankTerms[0], 250),
        new(RankTerms[1], 500),
        new(RankTerms[2], 750),
        new(RankTerms[3], 1000),
    ];

    protected override void OnEnable() => Engine.Localization.LanguageChanged += TranslateRankTitles;

    protected override void OnDisable() => Engine.Localization.LanguageChanged -= TranslateRankTitles;

    protected override void Start()
    {
        TranslateRankTitles();
        FPMode();
        UpdateFarmerRank();
    }

    /// <summary>The first four titles in the current language; again at each change of language, so the title follows it.</summary>
    private void TranslateRankTitles()
    {
        for (var i = 0; i < RankTerms.Length && i < ranks.Count; i++)
        {
            // A term the table lacks keeps the title's own name rather than an empty label.
            var text = Engine.Localization.Translate(RankTerms[i]);
            if (!string.IsNullOrEmpty(text)) ranks[i].name = text;
        }
    }

    protected override void Update() => UpdateFarmerRank();

    public void Refresh()
    {
        foreach (var panel in new[]
        {
            statusPane, repairPane, repaintPane, replacePane, salePane, agrotechnicInteractionPane, inspectBtn, actionPane,
            returnActionPaneBtn, fpTouchPad, orbitTouchPad, joyStick, reticle, replaceBuyPane, replaceInstantPane,
            attachmentInfoPane, sprayerWindow, seederWindow, harvesterWindow, sowerWindow, menuGroup, controlGroup, mapGroup,
            actionGroup, shopGroup, driveControlGroup,
        })
            Off(panel);
    }

    public void FPMode()
    {
        Refresh();
        On(menuGroup, actionGroup, inspectBtn, controlGroup, fpTouchPad, joyStick, reticle);
    }

    public void StatusPane() => Refresh();

    public void ActionPane(bool refresh)
    {
        if (refresh) Refresh();
        On(actionGroup, actionPane, statusPane);
    }

    public void RepairPane()
    {
        Refresh();
        On(actionGroup, repairPane, statusPane);
    }

    public void RepaintPane()
    {
        Refresh();
        On(actionGroup, repaintPane);
        if (Live(EconomicManager.instance)) EconomicManager.instance.ShowPainStock();
    }

    /// <summary>The replace pane of the selected object: its name, delivery time, and price or the watch of a delivery on its way.</summary>
    public void ReplacePane()
    {
        if (cameraCollision?.target is not { } target) return;
        Refresh();
        SetText(replaceNameText, Engine.Localization.DisplayName(target.Name));
        var properties = target.GetComponent<IReplaceable>();
        SetText(replacementDeliveryTimeText, Engine.Localization.DisplayName(DeliveryTimeTerm) + Clock(properties?.replacementDeliveryTime ?? 0f));
        On(actionGroup, replacePane);
        if (properties is { isReplacing: true })
        {
            On(replaceInstantPane);
            StartRoutine(ReplacementWatch());
        }
        else
        {
            On(replaceBuyPane);
            SetText(replacementPriceText, Money.Format(properties?.replacementPrice ?? 0f));
        }
    }

    public void ItemSalePane(bool refresh)
    {
        if (refresh) Refresh();
        On(actionGroup, salePane);
    }

    public void OrbitMode()
    {
        Refresh();
        On(controlGroup, orbitTouchPad);
    }

    public void AddOrbitMode() => On(controlGroup, orbitTouchPad);

    public void ControlGroup(bool isOn) => controlGroup?.SetActive(isOn);

    public void AttachmentGroup()
    {
        Refresh();
        On(attachmentInfoPane);
    }

    public void PaintMode()
    {
        Refresh();
        On(actionGroup, returnActionPaneBtn);
    }

    /// <summary>The machine pane for <paramref name="model"/>, which is remembered for the repair scene.</summary>
    public void AgrotechnicInteraction(string model)
    {
        if (!string.IsNullOrEmpty(model))
        {
            Engine.Prefs.SetString(CurrentModelKey, model);
            Engine.Log.Info("Agrotechnic!");
        }
        Refresh();
        On(actionGroup, agrotechnicInteractionPane, controlGroup);
        AddOrbitMode();
    }

    public void DriveMode()
    {
        Engine.Log.Info("Refreshinggggg");
        Refresh();
        On(menuGroup, driveControlGroup);
    }

    public void SprayerWindow() => Window(sprayerWindow);

    public void SeederWindow() => Window(seederWindow);

    public void HarvesterWindow() => Window(harvesterWindow);

    public void SowerWindow() => Window(sowerWindow);

    /// <summary>Saves the farm, then travels to the farm map.</summary>
    public void MapMode()
    {
        if (Live(FarmManager.instance)) FarmManager.instance.SaveScene();
        if (Live(SceneController.instance)) SceneController.instance.LoadFarm(SceneNames.MapSelection);
        else Engine.Log.Error("UIControl: no scene controller; cannot open the map.");
    }

    /// <summary>Opens the mode named by <paramref name="request"/>, compared exactly; anything else is first-person mode.</summary>
    public void Repaint(string request)
    {
        switch (request)
        {
            case "repair": RepairPane(); break;
            case "itemsale": ItemSalePane(true); break;
            case "actionpane": ActionPane(true); break;
            case "replace": ReplacePane(); break;
            case "status": Refresh(); break;
            case "attachment-group": AttachmentGroup(); break;
            case "repaint": RepaintPane(); break;
            case "orbit": OrbitMode(); break;
            default: FPMode(); break;
        }
    }

    /// <summary>The rank title whose band holds the player's rank, the rank against its bound, and the progress within the band.</summary>
    public void UpdateFarmerRank()
    {
        if (!Live(PlayerProfile.Instance) || PlayerProfile.Instance.profile is not { } profile) return;
        // A table of fewer than two titles has no bands to compare: its first title is shown as it stands.
        if (ranks.Count == 0) return;
        var r = profile.rank;
        var n = ranks.Count;
        var title = ranks[0].name;
        var bound = ranks[0].maxRankPoints;
        float progress = r;
        float width = ranks[0].maxRankPoints;
        for (var i = 0; i < n - 1; i++)
            if (ranks[i].maxRankPoints < r && r <= ranks[i + 1].maxRankPoints)
            {
                title = ranks[i + 1].name;
                bound = ranks[i + 1].maxRankPoints;
                progress = r - ranks[i].maxRankPoints;
                width = ranks[i + 1].maxRankPoints - ranks[i].maxRankPoints;
            }
        if (n >= 2 && r >= ranks[n - 1].maxRankPoints)
        {
            title = ranks[n - 1].name;
            bound = ranks[n - 1].maxRankPoints;
            progress = r - ranks[n - 2].maxRankPoints;
            width = ranks[n - 1].maxRankPoints - ranks[n - 2].maxRankPoints;
        }
        if (rankSlider is not null) rankSlider.Value = width != 0f ? progress / width : 0f;
        if (rankPoints is not null) rankPoints.Text = r.ToString(CultureInfo.CurrentCulture) + "/" + bound.ToString(CultureInfo.CurrentCulture);
        if (rankStatus is not null) rankStatus.Text = title;
    }

    /// <summary>While the selected object's replacement is on its way, shows the time left; on arrival, back to its actions.</summary>
    private IEnumerator ReplacementWatch()
    {
        if (cameraCollision?.target is null) yield return null;
        // Still nothing selected after a frame: nothing to watch.
        if (cameraCollision?.target?.GetComponent<IReplaceable>() is not { } properties) yield break;
        while (properties.isReplacing)
        {
            SetText(replacementTimerText, Clock(properties.replaceTimer));
            yield return null;
        }
        if (replacePane is { ActiveSelf: true })
        {
            Refresh();
            ActionPane(true);
            controlGroup?.SetActive(true);
            AddOrbitMode();
        }
    }

    /// <summary>Seconds as hh:mm:ss, fractions dropped.</summary>
    public static string Clock(float seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(seconds)));
        return ((int)span.TotalHours).ToString("00", CultureInfo.CurrentCulture) + ":" + span.Minutes.ToString("00", CultureInfo.CurrentCulture) + ":" + span.Seconds.ToString("00", CultureInfo.CurrentCulture);
    }

    private void Window(SceneObject? window)
    {
        Refresh();
        On(window);
    }

    private static void SetText(SceneObject? holder, string text)
    {
        if (holder?.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.Text = text;
    }

    private static void On(params SceneObject?[] panels)
    {
        foreach (var panel in panels) panel?.SetActive(true);
    }

    private static void Off(SceneObject? panel) => panel?.SetActive(false);
}
