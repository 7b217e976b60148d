/*
 * Creates, in code, the objects that outlast the scene they were made in. Build is the one entry:
 * the gate scene's build calls it, and GameScenes.Start calls it instead when the run opens in a
 * later game scene. The helpers follow one pattern: make an object or canvas, add the component
 * that runs it, build the widgets, then hand those to the component's fields. The save notice and
 * the console also carry KeepAcrossLoads, which on waking either moves its object among the
 * persistent ones or destroys it when one of that name is already there.
 */
using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Content;
using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Game.UI;
using Tillvale.Platform.Audio;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

/// <summary>The objects that live for the whole run: scene controller, loading screen, save notice, profile holder, frame-rate keeper, sounds and the console.</summary>
public static class GameServices
{
    /// <summary>
    /// The three sort orders go up from loading screen to save notice to console (100, 150, 200),
    /// with gaps between them; a new lasting canvas needs a number that fits this order.
    /// </summary>
    public const int LoadingSortOrder = 100;
    public const int SaveNoticeSortOrder = 150;
    public static readonly Vector2 SaveNoticeSize = new(640f, 228f);
    public const int ConsoleSortOrder = 200;

    public static void Build(Engine engine)
    {
        var services = engine.Create("Game Services");
        services.AddComponent<SceneController>();
        services.AddComponent<FrameSingleton>();

        // The object is tagged with PlayerProfile.HolderTag before the component is added, so the
        // tag is already in place if the component or a search by tag needs it.
        var holder = engine.Create("Player Profile Holder");
        holder.Tag = PlayerProfile.HolderTag;
        holder.AddComponent<PlayerProfile>().profile = GameContent.PlayerProfile(engine);

        BuildLoadingScreen(engine);
        BuildSaveNotice(engine);
        BuildSounds(engine);
        BuildConsole(engine);
    }

    /// <summary>
    /// The manager sits on the canvas and only the child "Screen" is switched off, so the manager's
    /// own object stays active and can show the screen again through its loadingScreen field.
    /// </summary>
    private static void BuildLoadingScreen(Engine engine)
    {
        var canvas = Widgets.Canvas(engine, "Loading Screen", LoadingSortOrder);
        canvas.SceneObject.AddComponent<InterfaceLayer>().Band = LayerBand.Modal;
        var manager = canvas.SceneObject.AddComponent<LoadingManager>();
        var screen = Widgets.Image(canvas.Transform, "Screen", color: Theme.Night);
        screen.RectTransform.Stretch();
        Screens.Text(screen.Transform, "Title", "loading-title", Theme.TextDisplay, TextAnchor.MiddleCenter, bold: true, Theme.WheatGold)
            .RectTransform.Place(Screens.Centre, new Vector2(0, -70f), new Vector2(640f, 64f));
        // The bar runs from 0 to 1 and starts at 0, so it takes progress as a fraction, while the
        // label below starts as a percentage.
        manager.loadingSlider = Widgets.Bar(screen.Transform, "Progress", 0f, 1f, 0f, Theme.WheatGold);
        manager.loadingSlider.RectTransform.Place(Screens.Centre, new Vector2(0, 10f), new Vector2(560f, 24f));
        manager.loadingText = Widgets.Label(screen.Transform, "Percent", "0%", Theme.TextTitle, Theme.Paper, TextAnchor.MiddleCenter, bold: true);
        manager.loadingText.RectTransform.Place(Screens.Centre, new Vector2(0, 60f), new Vector2(200f, 44f));
        manager.loadingScreen = screen.SceneObject;
        screen.SceneObject.SetActive(false);
    }

    /// <summary>A warning card over the screen, as the game's other warnings: what is wrong, where, and OK.</summary>
    private static void BuildSaveNotice(Engine engine)
    {
        var canvas = Widgets.Canvas(engine, "Save Notice", SaveNoticeSortOrder);
        canvas.SceneObject.AddComponent<KeepAcrossLoads>();
        var notice = canvas.SceneObject.AddComponent<SaveNotice>();
        // Closing the overlay and pressing OK both go through notice.Dismiss, which is why the
        // component is added before any widget is built.
        var overlay = Screens.Overlay(canvas.Transform, "Notice", close: notice.Dismiss);
        var card = Widgets.Panel(overlay.Transform, "Card");
        card.RectTransform.Place(Screens.Centre, Vector2.Zero, SaveNoticeSize, Screens.Centre);
        Widgets.Image(card.Transform, "Stripe", color: Theme.BarnRed, cornerRadius: Theme.RadiusSmall)
            .RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceM, Theme.SpaceM), new Vector2(8f, SaveNoticeSize.Y - 2 * Theme.SpaceM));
        // Text starts at SpaceXl + SpaceM, clear of the stripe, and this width ends it SpaceXl
        // before the card's right edge: start + inner = 640 - SpaceXl.
        var inner = SaveNoticeSize.X - 2 * Theme.SpaceXl - Theme.SpaceM;
        Screens.Text(card.Transform, "Title", "save-notice-title", Theme.TextTitle, TextAnchor.MiddleLeft, bold: true, Theme.BarnRed)
            .RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceXl + Theme.SpaceM, Theme.SpaceM), new Vector2(inner, 40f));
        notice.message = Screens.Text(card.Transform, "Message", "save-notice-read-only", Theme.TextBody, TextAnchor.UpperLeft);
        notice.message.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceXl + Theme.SpaceM, 56f), new Vector2(inner, 84f));
        notice.folder = Widgets.Label(card.Transform, "Folder", "", Theme.TextCaption, Theme.InkSoft, TextAnchor.MiddleLeft);
        // The path gives up 150 of the width so that a long one ends before the OK button, 130
        // wide, in the same corner. Downwards the message takes 56 to 140 and the path 146 to 170
        // of the card's 228.
        notice.folder.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceXl + Theme.SpaceM, 146f), new Vector2(inner - 150f, 24f));
        Screens.Button(card.Transform, "OK", "ui-ok", notice.Dismiss)
            .RectTransform.Place(Screens.BottomRight, new Vector2(-Theme.SpaceL, -Theme.SpaceL), new Vector2(130f, Theme.ControlHeight));
        notice.panel = overlay;
    }

    /// <summary>
    /// Sounds are synthesised here rather than loaded, so each call of Build makes them anew. The
    /// second argument of the Knock and Clank calls runs from 1 to 8 without a repeat, so no two
    /// calls are alike.
    /// </summary>
    private static void BuildSounds(Engine engine)
    {
        var o = engine.Create("Sound Manager");
        var source = o.AddComponent<AudioSource>();
        source.Output = GameAudio.Of(engine).Effects;
        var sounds = o.AddComponent<SoundManager>();
        sounds.RepairWoodSounds = [SoundSynth.Knock(1f, 1), SoundSynth.Knock(0.85f, 2), SoundSynth.Knock(1.15f, 3)];
        sounds.RepairMetalSounds = [SoundSynth.Clank(1f, 4), SoundSynth.Clank(1.2f, 5)];
        sounds.CollectTrashSounds = [SoundSynth.Clank(0.7f, 6)];
        sounds.BuySounds = [SoundSynth.Coin()];
        sounds.PaintSounds = [SoundSynth.PaintRoll()];
        sounds.RepairMechanic = [SoundSynth.Clank(0.9f, 7), SoundSynth.Knock(0.7f, 8)];
    }

    /// <summary>
    /// As with the loading screen, the component stays on the active canvas and only the panel is
    /// hidden. The frame-rate display and the close-on-cancel component sit on the panel, so they
    /// are switched off along with it.
    /// </summary>
    private static void BuildConsole(Engine engine)
    {
        var canvas = Widgets.Canvas(engine, "Developer Console", ConsoleSortOrder);
        canvas.SceneObject.AddComponent<InterfaceLayer>().Band = LayerBand.Modal;
        canvas.SceneObject.AddComponent<KeepAcrossLoads>();
        var console = canvas.SceneObject.AddComponent<UI.CommandLine>();
        var panel = Widgets.Image(canvas.Transform, "Console", color: Theme.Dusk, cornerRadius: Theme.RadiusPanel);
        panel.RectTransform.Place(Screens.BottomCentre, new Vector2(0, -Theme.SpaceL), new Vector2(900f, 300f));
        var history = Widgets.Label(panel.Transform, "History", "", Theme.TextBody, Theme.Paper, TextAnchor.LowerLeft);
        // The bottom margin holds the input line: one SpaceL below it, its ControlHeight and one
        // SpaceL above, so the history never runs under it. A taller input needs the same change
        // here.
        history.RectTransform.Stretch(Theme.SpaceL, Theme.SpaceL, Theme.SpaceL, Theme.ControlHeight + 2 * Theme.SpaceL);
        var input = Widgets.TextInput(panel.Transform, "Input", "hello, help");
        input.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -Theme.SpaceL), new Vector2(868f, Theme.ControlHeight));
        panel.SceneObject.AddComponent<FPSDisplay>();
        panel.SceneObject.AddComponent<ClosesOnCancel>();
        console.CLHistory = history;
        console.inputField = input;
        console.cliCanvas = panel.SceneObject;
        panel.SceneObject.SetActive(false);
    }
}

/// <summary>Keeps its object for the whole run; a second copy (from a reloaded scene) removes itself.</summary>
public sealed class KeepAcrossLoads : Component
{
    /// <summary>
    /// Copies are recognised by name together with this component, so two different lasting objects
    /// must not share a name. The object skips itself in the search, and a copy returns straight
    /// after destroying itself, so it is never handed to the engine to keep.
    /// </summary>
    protected override void Awake()
    {
        foreach (var root in Engine.Scenes.Persistent.Roots)
            if (root != SceneObject && root.Name == SceneObject.Name && root.GetComponent<KeepAcrossLoads>() is not null)
            {
                SceneObject.Destroy();
                return;
            }
        Engine.KeepAcrossLoads(SceneObject);
    }
}
