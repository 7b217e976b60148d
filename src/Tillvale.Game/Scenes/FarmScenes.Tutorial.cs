/*
 * Builds the tutorial that takes the player through ploughing, sowing and spraying practice plots
 * in the first field. Tutorial creates a FarmTutorial component, gives it the tractor, the field
 * and the cards made by TutorialCard, then subscribes listeners to its events. Card buttons call
 * methods of the component, and its events come back to the listeners, which swap cards, change
 * the implement and move the player in or out of the tractor. The canvas and the posts start
 * hidden; the listeners share them, and the cards, as captured locals.
 */
using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Driving;
using Tillvale.Game.Fields;
using Tillvale.Game.GameFlow;
using Tillvale.Game.UI;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Scenes;

/// <summary>The farm tutorial: its panels along the top of the screen, the posts around its practice plots and what its events do.</summary>
public static partial class FarmScenes
{
    public const string TutorialCanvasName = "Farm Tutorial";
    public const int TutorialSortOrder = 5;
    public static readonly Vector2 TutorialCardSize = new(620f, 120f);

    /// <summary>
    /// With an empty fields array the tractor's present place and heading serve as the start, and
    /// the practice field and posts stay unset.
    /// </summary>
    private static FarmTutorial Tutorial(Engine engine, MachineRig tractor, AttachmentTrigger mount, FarmFieldScript[] fields, UIControl control, InputController input)
    {
        var tutorial = engine.Create("Farm Tutorial Logic").AddComponent<FarmTutorial>();
        tutorial.tractor = tractor.Root.Transform;
        tutorial.tractorPositions = tractor.Root.Transform.Position;
        tutorial.tractorRotation = new Vector3(0f, Rotations.ToEuler(tractor.Root.Transform.Rotation).Y, 0f);
        if (fields.Length > 0)
        {
            // Each part starts lined up in front of the practice plots, so one straight pass works them all.
            var field = fields[0].Transform;
            // Halfway across the practice columns in the field's own space, and PracticeRunUp back
            // from its first row.
            var start = field.TransformPoint(new Vector3(PracticeColumns * CropModels.PlotSize / 2f, 0f, -PracticeRunUp));
            // The addition binds before ??, so without a ground height the sum is null and start.Y
            // is used as it is, with no MachineDrop.
            tutorial.tractorPositions = start with { Y = fields[0].groundHeight?.Invoke(start) + MachineDrop ?? start.Y };
            tutorial.tractorRotation = Rotations.ToEuler(field.Rotation);
            tutorial.practiceField = fields[0];
            tutorial.practiceColumns = PracticeColumns;
            tutorial.practiceRows = PracticeRows;
            tutorial.field2 = PracticePosts(engine, fields[0]);
        }

        var canvas = Widgets.Canvas(engine, TutorialCanvasName, TutorialSortOrder);
        tutorial.tutorialCanvas = canvas.SceneObject;
        (string, string, Action) skip = ("Skip", "field-tutorial-skip", tutorial.SkipTutorial);
        var intro = TutorialCard(canvas.Transform, "Part 1", "field-tutorial-intro", ("Start", "field-tutorial-start", tutorial.StartPart3), skip);
        tutorial.part3 = TutorialCard(canvas.Transform, "Part 3", "field-tutorial-plough", skip);
        tutorial.part3Out = TutorialCard(canvas.Transform, "Part 3 Out", "field-tutorial-plough-out", skip);
        tutorial.input = input;
        tutorial.part4 = TutorialCard(canvas.Transform, "Part 4", "field-tutorial-sow", ("Sow", "field-tutorial-sow-button", tutorial.StartPart6), skip);
        var part5 = TutorialCard(canvas.Transform, "Part 5", "field-tutorial-spray", ("Spray", "field-tutorial-spray-button", tutorial.StartPart8), skip);
        var part6 = TutorialCard(canvas.Transform, "Part 6", "field-tutorial-done", ("Finish", "field-tutorial-finish", tutorial.TutorialDone));
        // Only the intro stays active, so it is the card that appears when the canvas is first
        // shown.
        foreach (var card in new[] { tutorial.part3, tutorial.part3Out, tutorial.part4, part5, part6 }) card.SetActive(false);
        canvas.SceneObject.SetActive(false);

        // Null when there are no fields, hence the ?. in the listeners below.
        var posts = tutorial.field2;
        tutorial.startDriveTractor.AddListener(() =>
        {
            intro.SetActive(false);
            posts?.SetActive(true);
            // The stage is still the one before the part the button starts: 3 ploughs, 4 sows, 8 sprays.
            tutorial.part3!.SetActive(tutorial.tutorialStage == 3);
            tutorial.part4!.SetActive(false);
            // Stage 4 gives the seeder with both the part 3 and part 4 cards hidden; any stage but
            // 4 and 8 falls to the plough.
            var implement = tutorial.tutorialStage switch
            {
                4 => AttachmentTrigger.Seeder,
                8 => AttachmentTrigger.Sprayer,
                _ => AttachmentTrigger.Plower,
            };
            // The implement from the part before comes off first, so the tractor carries just the
            // one this part needs.
            mount.Detach();
            mount.Attach(implement);
            if (Live(FarmManager.instance)) FarmManager.instance.currentMachine = tractor.Trigger.tractorModel;
            input.SetTarget(tractor.Root);
            engine.FindFirst<DriveSoundSwitcher>()?.SetDriving();
            control.DriveMode();
        });
        // Out of the machine as its Leave button does it, so the throttle and steering go back to rest too.
        var leave = control.driveControlGroup?.Transform.Find("Leave")?.SceneObject.GetComponent<Button>();
        // Leave is pressed only while the drive controls are active; in any other mode, or with no
        // such button, the event does nothing.
        tutorial.goOutFromTractor.AddListener(() =>
        {
            if (input.controller == (int)InputController.controlType.Drive) leave?.Press();
        });
        tutorial.endPart4.AddListener(() =>
        {
            tutorial.part4!.SetActive(false);
            part5.SetActive(true);
        });
        tutorial.endLastPart.AddListener(() =>
        {
            part5.SetActive(false);
            part6.SetActive(true);
        });
        tutorial.endTutorial.AddListener(() =>
        {
            canvas.SceneObject.SetActive(false);
            posts?.SetActive(false);
        });
        return tutorial;
    }

    /// <summary>A card of the tutorial: its text and buttons show the translations of their terms.</summary>
    private static SceneObject TutorialCard(Transform canvas, string name, string textTerm, params (string Name, string Term, Action Call)[] buttons)
    {
        var card = Widgets.Panel(canvas, name);
        card.RectTransform.Place(Screens.TopCentre, new Vector2(0f, Hud.BarHeight + 2 * Theme.SpaceL), TutorialCardSize, Screens.TopCentre);
        // Each button takes 110 plus a gap from the text: two buttons leave 620 - 220 = 400, less
        // two small gaps and both side margins.
        var textWidth = TutorialCardSize.X - 2 * Theme.SpaceL - buttons.Length * (110f + Theme.SpaceS);
        Screens.Text(card.Transform, "Text", textTerm, Theme.TextBody, TextAnchor.MiddleLeft)
            .RectTransform.Place(LeftMiddle, new Vector2(Theme.SpaceL, 0f), new Vector2(textWidth, TutorialCardSize.Y - 2 * Theme.SpaceM), LeftMiddle);
        var right = -Theme.SpaceL;
        // Buttons are laid from the right edge inwards, so going backwards keeps the array's order
        // from left to right.
        for (var i = buttons.Length - 1; i >= 0; i--)
        {
            var (buttonName, term, call) = buttons[i];
            // The first button passes no style and the rest are secondary, so Skip is secondary
            // beside Start but not when it is a card's only button.
            var button = Screens.Button(card.Transform, buttonName, term, call, i == 0 ? null : Theme.Secondary);
            button.RectTransform.Place(RightMiddle, new Vector2(right, 0f), new Vector2(110f, Theme.ButtonHeight), RightMiddle);
            right -= 110f + Theme.SpaceS;
        }
        return card.SceneObject;
    }

    /// <summary>Orange posts at the corners of the practice plots, shown while the tutorial runs.</summary>
    private static SceneObject PracticePosts(Engine engine, FarmFieldScript field)
    {
        var size = CropModels.PlotSize;
        var post = ProceduralMeshes.Cylinder(0.06f, 1.2f, 8);
        var b = new MeshBuilder();
        foreach (var (x, z) in new[] { (0f, 0f), (PracticeColumns * size, 0f), (0f, PracticeRows * size), (PracticeColumns * size, PracticeRows * size) })
        {
            // Corners are turned into world positions and baked into the mesh, which is why it is
            // placed at zero; the posts would not follow a field moved later.
            var world = field.Transform.TransformPoint(new Vector3(x, 0f, z));
            var ground = field.groundHeight?.Invoke(world) ?? world.Y;
            // Half the post's 1.2 height, so its foot rests on the ground at that corner even
            // where the land slopes.
            b.Add(post, new Vector3(world.X, ground + 0.6f, world.Z), Palette.TractorOrange);
        }
        var posts = Props.Place(engine, "Practice Posts", b.Build("practice posts"), Props.VertexColour(), Vector3.Zero);
        posts.SetActive(false);
        return posts;
    }
}
