using System.Numerics;
using Tillvale.Game.UI;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Visuals;

/// <summary>
/// Builds the onboarding into a scene: the start tutorial's welcome pages (on the map of a new game)
/// and the farm's tutorial window with its start, sale and repair pages.
/// </summary>
public static class Onboarding
{
    public const int SortOrder = 80;
    public static readonly Vector2 WelcomeSize = new(640f, 400f);
    public static readonly Vector2 WindowSize = new(600f, 280f);
    public static readonly string[] WelcomePages = ["start-tutorial-1", "start-tutorial-2", "start-tutorial-3"];

    /// <summary>The page objects' names, which are also their keys in the save.</summary>
    public const string StartPage = "Tutorial Page Start";
    public const string SalePage = "Tutorial Page Sale";
    public const string RepairPage = "Tutorial Page Repair";

    private const float ButtonWidth = 200f;

    /// <summary>
    /// The start tutorial over the scene: a new player reads the welcome pages and finishes on the
    /// first farm; a returning player sees <paramref name="normalPanel"/> instead.
    /// </summary>
    public static StartTutorial AddStartTutorial(Engine engine, SceneObject? normalPanel)
    {
        var canvas = Widgets.Canvas(engine, "Start Tutorial", SortOrder);
        var tutorial = canvas.SceneObject.AddComponent<StartTutorial>();
        var overlay = Screens.Overlay(canvas.Transform, "Welcome");
        var card = Screens.Card(overlay.Transform, "Card", "start-tutorial-title", WelcomeSize);
        var pages = new List<SceneObject>();
        foreach (var term in WelcomePages)
        {
            var page = Screens.Text(card.Transform, "Page " + (pages.Count + 1), term, Theme.TextButton, TextAnchor.MiddleCenter);
            page.RectTransform.Place(Screens.TopCentre, new Vector2(0, 84f), new Vector2(WelcomeSize.X - 2 * Theme.SpaceXl - 20f, 200f));
            page.SceneObject.SetActive(pages.Count == 0);
            pages.Add(page.SceneObject);
        }
        var turner = card.SceneObject.AddComponent<PageTurner>();
        turner.pages = pages;
        turner.progress = Widgets.Label(card.Transform, "Progress", "", Theme.TextBody, Theme.Accent, TextAnchor.MiddleCenter);
        turner.progress.RectTransform.Place(Screens.TopCentre, new Vector2(0, 290f), new Vector2(200f, 24f));
        turner.back = Screens.Button(card.Transform, "Back", "ui-back", () => turner.Turn(-1), Theme.Secondary);
        turner.back.RectTransform.Place(Screens.BottomCentre, new Vector2(-(ButtonWidth / 2f + Theme.SpaceM), -Theme.SpaceXl), new Vector2(ButtonWidth, Theme.ButtonHeight));
        turner.next = Screens.Button(card.Transform, "Next", "tutorial-next", () => turner.Turn(1));
        turner.next.RectTransform.Place(Screens.BottomCentre, new Vector2(ButtonWidth / 2f + Theme.SpaceM, -Theme.SpaceXl), new Vector2(ButtonWidth, Theme.ButtonHeight));
        turner.finish = Screens.Button(card.Transform, "Finish", "start-tutorial-finish", tutorial.FinishTutorial);
        turner.finish.RectTransform.Place(Screens.BottomCentre, new Vector2(ButtonWidth / 2f + Theme.SpaceM, -Theme.SpaceXl), new Vector2(ButtonWidth, Theme.ButtonHeight));
        turner.Turn(0);

        tutorial.tutorialPanel = overlay;
        tutorial.normalPanel = normalPanel;
        return tutorial;
    }

    /// <summary>
    /// The farm's tutorial window, opened at its start page on the first farm visit. The sale and
    /// repair pages open the first time <paramref name="salePane"/> or <paramref name="repairPane"/>
    /// shows, as a tip clear of that pane's buttons.
    /// </summary>
    public static TutorialManager AddTo(Engine engine, SceneObject? salePane = null, SceneObject? repairPane = null)
    {
        var canvas = Widgets.Canvas(engine, "Tutorial", SortOrder);
        var manager = canvas.SceneObject.AddComponent<TutorialManager>();
        var overlay = Screens.Overlay(canvas.Transform, "Window", close: manager.Close);
        var card = Screens.Card(overlay.Transform, "Card", "tutorial-title", WindowSize);
        var placement = overlay.AddComponent<GuidePlacement>();
        placement.scrim = overlay.GetComponent<Image>();
        placement.card = card.RectTransform;
        placement.layer = overlay.GetComponent<InterfaceLayer>();
        manager.mainWindow = overlay;
        manager.startTut = Page(card.Transform, StartPage, "tutorial-start", manager);
        manager.saleTut = Page(card.Transform, SalePage, "tutorial-sale", manager);
        manager.repairTut = Page(card.Transform, RepairPage, "tutorial-repair", manager);
        OpenOnShow(salePane, manager, manager.saleTut, placement).isSelling = true;
        OpenOnShow(repairPane, manager, manager.repairTut, placement).isRepairing = true;
        return manager;
    }

    private static SceneObject Page(Transform card, string name, string term, TutorialManager manager)
    {
        var page = Widgets.Rect(card, name);
        page.Stretch(Theme.SpaceXl, 80f, Theme.SpaceXl, Theme.SpaceXl);
        page.SceneObject.AddComponent<TutorialToDo>();
        Screens.Text(page.Transform, "Text", term, Theme.TextButton, TextAnchor.MiddleCenter)
            .RectTransform.Stretch(0f, 0f, 0f, Theme.ButtonHeight + Theme.SpaceL);
        Screens.Button(page.Transform, "Got It", "tutorial-got-it", manager.Close)
            .RectTransform.Place(Screens.BottomCentre, Vector2.Zero, new Vector2(ButtonWidth, Theme.ButtonHeight));
        page.SceneObject.SetActive(false);
        return page.SceneObject;
    }

    private static FirstTimeTutorial OpenOnShow(SceneObject? pane, TutorialManager manager, SceneObject page, GuidePlacement placement)
    {
        var trigger = (pane ?? manager.SceneObject).AddComponent<FirstTimeTutorial>();
        if (pane is null)
        {
            trigger.Enabled = false;
            return trigger;
        }
        trigger.customEvent.AddListener(() =>
        {
            // A pane opened by key behind the open window waits for its page until it opens again.
            if (manager.mainWindow is { ActiveSelf: true }) return;
            placement.Beside(pane);
            manager.Open(page);
        });
        var closes = pane.AddComponent<GuidePane>();
        closes.placement = placement;
        closes.manager = manager;
        return trigger;
    }
}

/// <summary>Moves through a few pages with back and next buttons; the last page shows the finish button instead of next.</summary>
public sealed class PageTurner : Component
{
    /// <summary>The dot of a page not showing: the current page's dot in the edge colour.</summary>
    public const string OtherDot = "<color=\"#DDCBA9\">" + Theme.IconDot + "</color>";

    public List<SceneObject> pages = new();
    public Button? back;
    public Button? next;
    public Button? finish;
    public Label? progress;

    public int Current { get; private set; }

    public void Turn(int by)
    {
        Current = Math.Clamp(Current + by, 0, Math.Max(0, pages.Count - 1));
        for (var i = 0; i < pages.Count; i++) pages[i].SetActive(i == Current);
        if (back is not null) back.Interactable = Current > 0;
        next?.SceneObject.SetActive(Current < pages.Count - 1);
        finish?.SceneObject.SetActive(Current == pages.Count - 1);
        if (progress is not null) progress.Text = string.Join(" ", Enumerable.Range(0, pages.Count).Select(i => i == Current ? Theme.IconDot : OtherDot));
    }
}
