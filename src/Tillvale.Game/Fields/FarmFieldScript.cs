using System.Numerics;
using Tillvale.Game.GameFlow;
using Tillvale.Game.UI;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Fields;

/// <summary>
/// One crop field: a grid of plots copied from a template, laid edge to edge in the field's local
/// x-z plane, whose stages and plants are stored under the field's own key.
/// </summary>
public sealed class FarmFieldScript : Component
{
    public const float PlotLift = 0.01f;
    public const string BlockSuffix = "block";

    /// <summary>The note B shows once the fields are stored.</summary>
    public const string SavedNoteTerm = "note-fields-saved";

    public SceneObject? FarmBlock;
    public string UniqueFieldID = "";
    public FarmCrop? template;
    public int Width;
    public int Height;
    public FarmCrop[,]? blocks;
    public SaveFieldStructure? structu;

    /// <summary>World height of the ground under a point; when set, each plot sits on it rather than on the field's plane.</summary>
    public Func<Vector3, float>? groundHeight;

    /// <summary>Plot copies made on a worker by <see cref="CopyPlotsAhead"/>, waiting for <see cref="CopyPlots"/>.</summary>
    private Task<SceneObject[]>? copiesAhead;

    protected override void Start()
    {
        CopyPlots();
        Restore();
    }

    protected override void Update()
    {
        if (Ui.WorldInput(Engine).GetKeyUp(Key.B) && SaveField()) ShortNote.Show(Engine, SavedNoteTerm);
    }

    public bool SaveField()
    {
        if (blocks is null) return false;
        var structure = new SaveFieldStructure { field = new int[Width * Height], plantType = new string[Width * Height] };
        for (var c = 0; c < Width; c++)
            for (var r = 0; r < Height; r++)
            {
                var plot = blocks[c, r];
                structure.field[c * Height + r] = (int)plot.currentCropStage;
                structure.plantType[c * Height + r] = plot.plantType;
            }
        Engine.Prefs.SetField(UniqueFieldID, structure);
        return true;
    }

    public SaveFieldStructure? LoadField() => Engine.Prefs.GetField(UniqueFieldID);

    /// <summary>
    /// Starts copying the plot template on a worker, for <see cref="CopyPlots"/> to place. The farm's
    /// builder calls it while the loading screen shows, and nothing changes the template until then.
    /// </summary>
    public void CopyPlotsAhead()
    {
        if (blocks is not null || copiesAhead is not null || FarmBlock is not { } plot || Width <= 0 || Height <= 0) return;
        var scene = SceneObject.Scene;
        var count = Width * Height;
        var engine = Engine;
        copiesAhead = Task.Run(() =>
        {
            var copies = new SceneObject[count];
            for (var i = 0; i < count; i++) copies[i] = engine.CopyUnplaced(plot, scene);
            return copies;
        });
    }

    /// <summary>
    /// Fills the grid with copies of the plot template, once: those made ahead on a worker, or else
    /// copies made now. The farm's builder calls it while the loading screen still shows, so that the
    /// first frame only restores the stored stages; a field built otherwise copies its plots on its first frame.
    /// </summary>
    public void CopyPlots()
    {
        if (blocks is not null) return;
        var ahead = TakeCopiesAhead();
        blocks = new FarmCrop[Math.Max(0, Width), Math.Max(0, Height)];
        template = FarmBlock?.GetComponent<FarmCrop>();
        if (FarmBlock is null || template?.boxCollider is not { } box)
        {
            if (Width > 0 && Height > 0) Engine.Log.Error($"FarmFieldScript {UniqueFieldID}: the plot template has no crop plot with a box; the field stays empty.");
            return;
        }
        var scale = FarmBlock.Transform.LocalScale;
        var sx = box.Size.X * scale.X;
        var sz = box.Size.Z * scale.Z;
        for (var c = 0; c < Width; c++)
            for (var r = 0; r < Height; r++)
            {
                var copy = PlotCopy(ahead, c * Height + r);
                copy.Name = (c + r) + BlockSuffix;
                var plot = copy.GetComponent<FarmCrop>()!;
                blocks[c, r] = plot;
                plot.plantType = FarmCrop.NoPlant;
                var local = new Vector3(sx * c + sx * 0.5f, PlotLift, sz * r + sz * 0.5f);
                copy.Transform.LocalPosition = local;
                if (groundHeight is not null)
                {
                    var world = Transform.TransformPoint(local);
                    copy.Transform.Position = world with { Y = groundHeight(world) + PlotLift };
                }
                copy.SetActive(true);
            }
    }

    /// <summary>The copies made ahead, once the worker is done; none when it failed (the plots are then copied here).</summary>
    private SceneObject[]? TakeCopiesAhead()
    {
        if (copiesAhead is not { } task) return null;
        copiesAhead = null;
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Engine.Log.Warning($"FarmFieldScript {UniqueFieldID}: the plots copied ahead failed ({e.Message}); they are copied now.");
            return null;
        }
    }

    private SceneObject PlotCopy(SceneObject[]? ahead, int index)
    {
        if (ahead is null || index >= ahead.Length) return Engine.Copy(FarmBlock!, Transform);
        var copy = ahead[index];
        copy.Transform.SetParent(Transform, keepWorldPlacement: false);
        return copy;
    }

    /// <summary>Gives each plot its stored stage and plant, column by column.</summary>
    private void Restore()
    {
        structu = LoadField();
        if (structu is null || blocks is null || blocks.Length == 0) return;
        if (structu.field.Length < Width * Height)
            Engine.Log.Warning($"FarmFieldScript {UniqueFieldID}: the stored field has {structu.field.Length} plots of {Width * Height}; the rest start untouched.");
        var i = 0;
        for (var c = 0; c < blocks.GetLength(0) && i < structu.field.Length; c++)
            for (var r = 0; r < blocks.GetLength(1) && i < structu.field.Length; r++, i++)
            {
                var plot = blocks[c, r];
                plot.plantType = i < structu.plantType.Length ? structu.plantType[i] : FarmCrop.NoPlant;
                plot.SetCropStage((FarmCrop.CropStages)structu.field[i], true);
            }
    }
}
