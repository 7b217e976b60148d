using Tillvale.Game.Economy;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Storage;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Services;

/// <summary>
/// One day of the seven-day reward calendar. The next day in the cycle can be claimed once at least
/// 23.9 hours have passed since the last claim; its bonus pays the day's cash once more. All days
/// share one record of the cycle, stored under "DR_DATA".
/// </summary>
public sealed class DailyRewardUIItem : Component
{
    public const string DR_KEY = "DR_DATA";
    public const int Days = 7;

    /// <summary>Hours from one claim to the next, compared in single precision as designed.</summary>
    public const float ClaimHours = 23.9f;

    public const float ClaimedAlpha = 0.25f;
    public static readonly Color NextDayBorder = new(1f, 0.922f, 0.016f, 1f);

    public int day;
    public int cashAmount;
    public SceneObject? getButton;
    public SceneObject? showBonus;
    public Image? imgBorder;
    public CanvasGroup? cg;
    public Label? timer;
    public Image? imgIcon;
    public Label? txtPrice;

    /// <summary>Shown on a day claimed in this cycle.</summary>
    public SceneObject? claimedMark;

    /// <summary>The one record of the cycle, and the run it was read in (a record of another run is not loaded).</summary>
    private static DailyRewardData? drd;
    private static Engine? drdEngine;

    private bool GotReward;
    private Color normalBorder;

    /// <summary>The shared record, read from the save when it is not loaded yet.</summary>
    public DailyRewardData Record => Loaded ? drd! : GetData();

    private bool Loaded => drd is not null && drdEngine == Engine;

    protected override void Awake() => normalBorder = imgBorder?.Color ?? Color.White;

    protected override void OnEnable()
    {
        // A new game removes the stored record: the one in memory goes with it.
        if (!Loaded || drd!.Date.Length == 0 || !Engine.Prefs.HasKey(DR_KEY)) GetData();
        var record = drd!;
        var next = day == record.day + 1;
        getButton?.SetActive(next);
        showBonus?.SetActive(next);
        if (imgBorder is not null) imgBorder.Color = next ? NextDayBorder : normalBorder;
        timer?.SceneObject.SetActive(false);
        if (cg is not null) cg.Alpha = day <= record.day ? ClaimedAlpha : 1f;
        claimedMark?.SetActive(day <= record.day);
        if (Waiting(record))
        {
            getButton?.SetActive(false);
            showBonus?.SetActive(false);
            // The next day shows how long ago the last claim was while it waits.
            if (next) timer?.SceneObject.SetActive(true);
        }
    }

    protected override void LateUpdate()
    {
        if (timer is null || !timer.SceneObject.ActiveInHierarchy || !Loaded || drd!.Date.Length == 0) return;
        // Whole seconds: the fraction only flickers and is too long to read.
        if (Elapsed(drd) is { } elapsed) timer.Text = TimeSpan.FromSeconds(Math.Floor(elapsed.TotalSeconds)).ToString();
    }

    /// <summary>Reads the record from the save, or stores a new one when there is none.</summary>
    public DailyRewardData GetData()
    {
        var prefs = Engine.Prefs;
        drdEngine = Engine;
        if (!prefs.HasKey(DR_KEY))
        {
            drd = new DailyRewardData();
            Store();
            return drd;
        }
        var text = prefs.GetString(DR_KEY);
        if (!Json.TryRead<DailyRewardData>(text, out var read) || read is null)
        {
            Engine.Log.Warning($"Preference \"{DR_KEY}\" holds {text}, which is no reward record; the calendar starts at day 1.");
            read = new DailyRewardData();
        }
        read.Date ??= "";
        // A day outside 0..6 would leave no day to claim (7 is only kept between the two writes of a finished cycle).
        var day = CheckedReads.Index(read.day, 0, Days);
        if (day != read.day) Engine.Log.Warning($"Preference \"{DR_KEY}\" holds day {read.day}, which it cannot mean; it reads as {day}.");
        read.day = day;
        if (read.Date.Length > 0 && DailyRewardData.Parse(read.Date, Engine.Clock.UtcNow) is null)
            Engine.Log.Warning($"Preference \"{DR_KEY}\": the last claim's moment \"{read.Date}\" cannot be read in this culture; the next day can be claimed.");
        drd = read;
        return drd;
    }

    /// <summary>The claim control: pays the day, records the claim and offers the bonus.</summary>
    public void GetReward()
    {
        var record = Record;
        if (Waiting(record)) return;
        Pay(cashAmount);
        record.day = day;
        record.Date = DailyRewardData.Format(Engine.Clock.UtcNow);
        getButton?.SetActive(false);
        showBonus?.SetActive(true);
        claimedMark?.SetActive(true);
        Store();
        if (day == Days)
        {
            record.day = 0;
            Store();
        }
        GotReward = true;
    }

    /// <summary>The bonus control: claims first when this item has not paid yet, then pays the day once more.</summary>
    public void OnBonusButtonClick()
    {
        if (!GotReward) GetReward();
        showBonus?.SetActive(false);
        if (ShortcutService.Instance is { } shortcuts) shortcuts.CallDailyReward(count => Pay(count * cashAmount));
        else Engine.Log.Warning("DailyRewardUIItem: no shortcut service; the bonus is not paid.");
    }

    /// <summary>Time since the last claim; null when there is none or its moment cannot be read back.</summary>
    public TimeSpan? Elapsed(DailyRewardData record)
    {
        if (record.Date.Length == 0) return null;
        var now = Engine.Clock.UtcNow;
        return DailyRewardData.Parse(record.Date, now) is { } claimed ? now - claimed : null;
    }

    /// <summary>Whether the last claim is too recent for another; an unreadable moment never locks the calendar.</summary>
    private bool Waiting(DailyRewardData record) => Elapsed(record) is { } elapsed && elapsed.TotalHours < ClaimHours;

    /// <summary>Adds cash to the player's profile and saves it at once, so a scene change that reloads the profile keeps it.</summary>
    private void Pay(int amount)
    {
        if (!Live(PlayerProfile.Instance))
        {
            Engine.Log.Error("DailyRewardUIItem: no player profile; the reward is not paid.");
            return;
        }
        PlayerProfile.Instance.profile.cash += amount;
        if (Live(EconomicManager.instance)) EconomicManager.instance.UpdateProfileDataUI();
        else if (Live(SaveSystem.instance)) SaveSystem.instance.Save();
    }

    private void Store()
    {
        Engine.Prefs.SetString(DR_KEY, Json.Write(drd));
        Engine.Prefs.Flush();
    }
}
