using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Fields;

/// <summary>
/// The first field work, guided: plough every tutorial plot, sow them all, then wet them all. It
/// watches the plots, puts the tractor back between the parts and raises the events the scene
/// wires to its panels. Finishing or skipping stores "FarmTutorial" = 1 for good.
/// </summary>
public sealed class FarmTutorial : Component
{
    public const string DoneKey = "FarmTutorial";

    public static FarmTutorial? instance;

    public SceneObject? tutorialCanvas;
    public List<FarmCrop> field = new();
    public int tutorialStage;
    public SceneObject? field1;
    public SceneObject? field2;
    public Vector3 tractorPositions;
    public Vector3 tractorRotation;
    public MyEvent startDriveTractor = new();
    public MyEvent goOutFromTractor = new();
    public MyEvent endPart4 = new();
    public MyEvent endLastPart = new();
    public MyEvent endTutorial = new();
    public SceneObject? part3;

    /// <summary>Shown instead of <see cref="part3"/> while the player is out of the tractor during the ploughing.</summary>
    public SceneObject? part3Out;
    public InputController? input;
    public SceneObject? part4;
    public Transform? tractor;

    /// <summary>Where the plots come from when <see cref="field"/> is empty at the start: the corner of this field.</summary>
    public FarmFieldScript? practiceField;
    public int practiceColumns;
    public int practiceRows;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        if (tutorialStage == 3) ShowPloughTip();
        if (tutorialStage == 3 && All(FarmCrop.CropStages.plowed)) StartPart4();
        if (tutorialStage == 6 && All(FarmCrop.CropStages.seeded))
        {
            goOutFromTractor.Invoke(Engine.Log);
            tutorialStage = 8;
            PutTractorBack();
            endPart4.Invoke(Engine.Log);
        }
        if (tutorialStage == 8 && All(FarmCrop.CropStages.seeded_wet))
        {
            tutorialStage = 10;
            goOutFromTractor.Invoke(Engine.Log);
            endLastPart.Invoke(Engine.Log);
        }
    }

    public void StartTutorial()
    {
        if (field.Count == 0 && practiceField?.blocks is { } blocks)
            for (var c = 0; c < Math.Min(practiceColumns, blocks.GetLength(0)); c++)
                for (var r = 0; r < Math.Min(practiceRows, blocks.GetLength(1)); r++)
                    field.Add(blocks[c, r]);
        tutorialCanvas?.SetActive(true);
        field1?.SetActive(false);
    }

    public void StartPart3()
    {
        PutTractorBack();
        tutorialStage = 3;
        startDriveTractor.Invoke(Engine.Log);
    }

    public void StartPart4()
    {
        PutTractorBack();
        part3?.SetActive(false);
        part3Out?.SetActive(false);
        part4?.SetActive(true);
        tutorialStage = 4;
        goOutFromTractor.Invoke(Engine.Log);
    }

    public void StartPart6()
    {
        startDriveTractor.Invoke(Engine.Log);
        tutorialStage = 6;
    }

    public void StartPart8() => startDriveTractor.Invoke(Engine.Log);

    public void TutorialDone()
    {
        Engine.Prefs.SetInt(DoneKey, 1);
        endTutorial.Invoke(Engine.Log);
        tutorialCanvas?.SetActive(false);
    }

    public void SkipTutorial()
    {
        goOutFromTractor.Invoke(Engine.Log);
        endTutorial.Invoke(Engine.Log);
        Engine.Prefs.SetInt(DoneKey, 1);
    }

    private string lastStages = "";

    /// <summary>
    /// True when every plot is at the stage. The plots' stages are logged as the check walks them,
    /// once each time they change rather than every frame, so the log does not fill with repeats.
    /// </summary>
    private bool All(FarmCrop.CropStages stage)
    {
        var all = true;
        var stages = string.Join(",", field.Select(p => p.currentCropStage));
        var changed = stages != lastStages;
        lastStages = stages;
        foreach (var plot in field)
        {
            if (changed) Engine.Log.Error(plot.currentCropStage.ToString());
            if (plot.currentCropStage != stage) all = false;
        }
        return all;
    }

    /// <summary>The ploughing tip tells how to drive while the player is in a machine, and how to get back in while they are out.</summary>
    private void ShowPloughTip()
    {
        var driving = input is { controller: (int)InputController.controlType.Drive };
        part3?.SetActive(driving);
        part3Out?.SetActive(!driving);
    }

    private void PutTractorBack()
    {
        if (tractor is null) return;
        tractor.LocalPosition = tractorPositions;
        tractor.LocalRotation = Rotations.FromEuler(tractorRotation.X, tractorRotation.Y, tractorRotation.Z);
    }
}
