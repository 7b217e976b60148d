/*
 * Builds the interface of the daily reward calendar from the list of days in the content assets.
 * AddTo creates a canvas, has Build put the hidden calendar on it, and returns the button that
 * shows it. Build lays out the card and calls Day for each entry, which creates the controls and
 * hands them to a DailyRewardUIItem. From then on the items are in charge: each time the calendar
 * is shown, their OnEnable decides which controls appear, and the claim and bonus buttons call
 * straight into them.
 */
using System.Globalization;
using System.Numerics;
using Tillvale.Game.Economy;
using Tillvale.Game.UI;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Services;

/// <summary>A day of the calendar as the designers set it: its number and the cash it pays.</summary>
public sealed class DailyRewardDay
{
    /// <summary>
    /// Compared with the last claimed day plus one, so the list needs each number from 1 to 7 once.
    /// A missing number would leave no card to claim when its turn comes, and a repeated one would
    /// offer two.
    /// </summary>
    public int day;
    /// <summary>
    /// Paid in full by the claim; the bonus pays it again, multiplied by the count that the
    /// shortcut service reports.
    /// </summary>
    public int cashAmount;
}

/// <summary>Builds the daily reward calendar: seven day cards with their amounts, claim and bonus, over a dimmed screen.</summary>
public static class DailyRewardPanel
{
    public const string ContentAsset = "rewards/daily";
    public const int SortOrder = 60;
    public static readonly Vector2 Size = new(1012f, 500f);
    public static readonly Vector2 DaySize = new(128f, 300f);
    private const float DaysTop = 112f;
    private const float FrameWidth = 5f;
    private const float CoinSize = 56f;
    private const float ControlWidth = 112f;

    /// <summary>The calendar's buttons stand out in wheat gold, like its coins.</summary>
    public static readonly ColorBlock OpenStyle = ColorBlock.From(Theme.WheatGold, Theme.Ink);

    /// <summary>The calendar on its own canvas over the scene, and a button under <paramref name="parent"/> that opens it (placed by the caller).</summary>
    public static Button AddTo(Engine engine, Transform parent)
    {
        var calendar = Build(engine, Widgets.Canvas(engine, "Daily Reward", SortOrder).Transform);
        var button = Screens.Button(parent, "Daily Reward", "reward-open", () => calendar.SetActive(true), OpenStyle);
        Widgets.Label(button.Transform, "Star", Theme.IconStar, Theme.TextButton, Theme.Ink, TextAnchor.MiddleLeft)
            .RectTransform.Stretch(Theme.SpaceM, 0f, 0f, 0f);
        // The extra 24 on the left keeps the caption clear of the star, which sits at the same
        // left margin.
        Screens.Caption(button).RectTransform.Stretch(Theme.SpaceM + 24f, Theme.SpaceXs, Theme.SpaceM, Theme.SpaceXs);
        return button;
    }

    /// <summary>Builds the calendar under <paramref name="parent"/>, hidden; showing the returned object refreshes the days.</summary>
    public static SceneObject Build(Engine engine, Transform parent)
    {
        var overlay = Screens.Overlay(parent, "Calendar");
        overlay.AddComponent<ClosesOnCancel>();
        var card = Screens.Card(overlay.Transform, "Card", "reward-title", Size);
        Screens.Text(card.Transform, "Subtitle", "reward-subtitle", Theme.TextBody, TextAnchor.MiddleCenter, color: Theme.InkSoft)
            .RectTransform.Place(Screens.TopCentre, new Vector2(0, 70f), new Vector2(Size.X - 2 * Theme.SpaceXl, 30f));

        var days = engine.Assets.Get<List<DailyRewardDay>>(ContentAsset);
        // Centres the row by halving the width left over. Seven days take 7 × 128 = 896 of 1012,
        // leaving 116 for six gaps and two equal margins; eight would need 1024 and start left of
        // the card's edge.
        var x = (Size.X - days.Count * DaySize.X - (days.Count - 1) * Theme.SpaceM) / 2f;
        foreach (var d in days)
        {
            // Day always sets imgBorder to the card's outermost image, so placing it moves the
            // whole day. Cards follow the order of the asset's list and are not sorted by number.
            Day(card.Transform, d).imgBorder!.RectTransform.Place(Screens.TopLeft, new Vector2(x, DaysTop), DaySize);
            x += DaySize.X + Theme.SpaceM;
        }

        // The day cards end at 112 + 300 = 412; the cash line and the close button share the row
        // below them.
        var bottom = DaysTop + DaySize.Y + Theme.SpaceXl;
        Screens.Text(card.Transform, "Cash Caption", "reward-cash", Theme.TextBody, color: Theme.InkSoft)
            .RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceXl, bottom), new Vector2(86f, Theme.ButtonHeight));
        var cash = Widgets.Label(card.Transform, "Cash", "", Theme.TextTitle, Theme.TractorGreen, bold: true);
        cash.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceXl + 90f, bottom), new Vector2(326f, Theme.ButtonHeight));
        card.SceneObject.AddComponent<GameProfileDisplay>().cash = cash;
        // Closing only hides the calendar. Nothing needs saving here, because GetReward stores the
        // claim as it happens.
        Screens.Button(card.Transform, "Close", "ui-done", () => overlay.SetActive(false))
            .RectTransform.Place(Screens.TopRight, new Vector2(-Theme.SpaceXl, bottom), new Vector2(180f, Theme.ButtonHeight));
        return overlay;
    }

    /// <summary>
    /// Creates one day's card and fills in its item, leaving the position to the caller. The item
    /// skips controls that are null without a message, so an assignment forgotten here shows only
    /// as a control that never changes.
    /// </summary>
    private static DailyRewardUIItem Day(Transform parent, DailyRewardDay d)
    {
        // The item's own rectangle is its frame; the paper inside leaves a rim that turns yellow on the next day.
        var frame = Widgets.Image(parent, "Day " + d.day, color: Theme.Edge, cornerRadius: Theme.RadiusControl);
        var item = frame.SceneObject.AddComponent<DailyRewardUIItem>();
        item.day = d.day;
        item.cashAmount = d.cashAmount;
        // The item's Awake takes its normal border colour from this image and falls back to white
        // without it, so the field must be set before Awake runs.
        item.imgBorder = frame;
        // The group sits on the frame, so the item can fade the whole card, contents included,
        // once its day is claimed.
        item.cg = frame.SceneObject.AddComponent<CanvasGroup>();
        var inner = Widgets.Image(frame.Transform, "Inner", color: Theme.Paper, cornerRadius: Theme.RadiusControl - FrameWidth / 2f);
        inner.RectTransform.Stretch(FrameWidth, FrameWidth, FrameWidth, FrameWidth);
        var t = inner.Transform;
        Screens.Text(t, "Day", "reward-day", Theme.TextCaption, TextAnchor.MiddleCenter, color: Theme.InkSoft)
            .RectTransform.Place(Screens.TopCentre, new Vector2(0, 8f), new Vector2(DaySize.X - 20f, 22f));
        Widgets.Label(t, "Number", d.day.ToString(CultureInfo.InvariantCulture), Theme.TextDisplay, Theme.Ink, TextAnchor.MiddleCenter, bold: true)
            .RectTransform.Place(Screens.TopCentre, new Vector2(0, 28f), new Vector2(DaySize.X - 20f, 46f));
        // A corner radius of half the side turns the square into a disc: 28 on 56.
        item.imgIcon = Widgets.Image(t, "Coin", color: Theme.WheatGold, cornerRadius: CoinSize / 2f);
        item.imgIcon.BorderWidth = Theme.BorderWidth;
        item.imgIcon.BorderColor = Theme.SoilBrown;
        item.imgIcon.RectTransform.Place(Screens.TopCentre, new Vector2(0, 80f), new Vector2(CoinSize, CoinSize));
        Widgets.Label(item.imgIcon.Transform, "Sign", "$", Theme.TextTitle, Theme.SoilBrown, TextAnchor.MiddleCenter, bold: true).RectTransform.Stretch();
        item.txtPrice = Widgets.Label(t, "Price", Money.Format(d.cashAmount), Theme.TextButton, Theme.TractorGreen, TextAnchor.MiddleCenter, bold: true);
        item.txtPrice.RectTransform.Place(Screens.TopCentre, new Vector2(0, 142f), new Vector2(DaySize.X - 16f, 32f));

        var claim = Screens.Button(t, "Claim", "reward-claim", item.GetReward);
        claim.RectTransform.Place(Screens.TopCentre, new Vector2(0, 184f), new Vector2(ControlWidth, Theme.ControlHeight));
        item.getButton = claim.SceneObject;
        // The bonus can be pressed without claiming first: the item then makes the claim itself
        // before asking for the bonus.
        var bonus = Screens.Button(t, "Bonus", "reward-bonus", item.OnBonusButtonClick, Theme.Secondary);
        bonus.RectTransform.Place(Screens.TopCentre, new Vector2(0, 240f), new Vector2(ControlWidth, Theme.ControlHeight));
        item.showBonus = bonus.SceneObject;

        // Takes the same rectangle as the claim button. The two never show together, since
        // GetReward hides the button as it shows the mark.
        var mark = Screens.Text(t, "Claimed", "reward-claimed", Theme.TextBody, TextAnchor.MiddleCenter, bold: true, Theme.TractorGreen);
        mark.RectTransform.Place(Screens.TopCentre, new Vector2(0, 184f), new Vector2(ControlWidth, Theme.ControlHeight));
        mark.SceneObject.SetActive(false);
        item.claimedMark = mark.SceneObject;

        // Overlaps the bonus button's place, which works because OnEnable shows the timer only
        // after hiding both buttons.
        item.timer = Widgets.Label(t, "Timer", "", Theme.TextCaption, Theme.Ink, TextAnchor.MiddleCenter, bold: true);
        item.timer.Wrap = false;
        item.timer.RectTransform.Place(Screens.TopCentre, new Vector2(0, 236f), new Vector2(DaySize.X - 12f, 28f));
        // A child of the timer, so it appears and disappears with it. The offset of -44 equals its
        // height, which puts it directly above the time, from 192 to 236, where the claim button
        // would otherwise be.
        Screens.Text(item.timer.Transform, "Caption", "reward-since", Theme.TextCaption, TextAnchor.MiddleCenter, color: Theme.InkSoft)
            .RectTransform.Place(Screens.TopCentre, new Vector2(0, -44f), new Vector2(DaySize.X - 12f, 44f));
        item.timer.SceneObject.SetActive(false);
        return item;
    }
}
