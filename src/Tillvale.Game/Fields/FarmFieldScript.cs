using System.Numerics;
using Tillvale.Game.GameFlow;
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

    public SceneObject? FarmBlock;
    public string UniqueFieldID = "";
    public FarmCrop? template;
    public int Width;
    public int Height;
    public FarmCrop[,]? blocks;
    public SaveFieldStructure? structu;

    /// <summary>World height of the ground under a point; when set, each plot sits on it rather than on the field's plane.</summary>
    public Func<Vector3, float>? groundHeight;

    protected override void Start() => Build();

    protected override void Update()
    {
        if (Ui.WorldInput(Engine).GetKeyUp(Key.B)) SaveField();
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

    private void Build()
    {
        blocks = new FarmCrop[Math.Max(0, Width), Math.Max(0, Height)];
        template = FarmBlock?.GetComponent<FarmCrop>();
        structu = LoadField();
        if (FarmBlock is null || template?.boxCollider is not { } box)
        {
            if (Width > 0 && Height > 0) Engine.Log.Error($"FarmFieldScript {UniqueFieldID}: the plot template has no crop plot with a box; the field stays empty.");
            return;
        }
        if (structu is not null && structu.field.Length < Width * Height)
            Engine.Log.Warning($"FarmFieldScript {UniqueFieldID}: the stored field has {structu.field.Length} plots of {Width * Height}; the rest start untouched.");
        var scale = FarmBlock.Transform.LocalScale;
        var sx = box.Size.X * scale.X;
        var sz = box.Size.Z * scale.Z;
        var i = 0;
        for (var c = 0; c < Width; c++)
            for (var r = 0; r < Height; r++)
            {
                var copy = Engine.Copy(FarmBlock, Transform);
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
                if (structu is not null && i < structu.field.Length)
                {
                    plot.plantType = i < structu.plantType.Length ? structu.plantType[i] : FarmCrop.NoPlant;
                    plot.SetCropStage((FarmCrop.CropStages)structu.field[i], true);
                }
                i++;
            }
    }
}
