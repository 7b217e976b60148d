using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Driving;
using Tillvale.Game.Economy;
using Tillvale.Game.Fields;
using Tillvale.Game.GameFlow;
using Tillvale.Game.UI;
using Tillvale.Game.Visuals;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Scenes;

/// <summary>
/// Field work on a farm: the crop fields as grids of plots, the implements with their mounts on
/// both machines, the implement windows and the seed choice in the machine pane, and the farm tutorial.
/// </summary>
public static partial class FarmScenes
{
    public const string CropGroundLayer = "Crop-Ground";
    public const string FieldKeyInfix = "Field";
    public const string PlotTemplateName = "Plot Template";
    public const string HitchName = "Hitch";
    public const string HeaderMountName = "Header Mount";

    /// <summary>Height of a plot's trigger volume: it reaches the implements and the wheels, not the machines' raised hulls.</summary>
    public const float PlotVolumeHeight = 0.3f;

    /// <summary>The plot's ground lies this far above the plot's origin, clear of the terrain under it.</summary>
    public const float PlotGroundLift = 0.03f;

    public static readonly Vector3 ImplementVolume = new(ImplementModels.WorkingWidth, 1.2f, 0.9f);
    public static readonly Vector3 HeadVolume = new(ImplementModels.HeadWidth, 1.2f, 1.2f);

    /// <summary>Implements trail this far behind the hitch, metres, to the middle of their working volume.</summary>
    public const float ImplementReach = 1.4f;

    /// <summary>Single crops ready in the pool for the seeder.</summary>
    public const int SingleCropPoolSize = 48;

    /// <summary>The farm tutorial's practice plots: the corner of the first field, this many columns and rows, one implement's width.</summary>
    public const int PracticeColumns = 2;
    public const int PracticeRows = 3;

    /// <summary>The tutorial's tractor waits this far in front of the practice plots, facing them.</summary>
    public const float PracticeRunUp = 7f;

    public sealed record FieldWorkSetup(FarmFieldScript[] Fields, AttachmentTrigger TractorMount, AttachmentTrigger HarvesterMount, FarmTutorial Tutorial);

    /// <summary>Everything of field work, built after the machines and the interface exist.</summary>
    private static FieldWorkSetup FieldWork(Engine engine, Farm farm, FarmLayout layout, FarmTerrain terrain, MachineRig tractor, MachineRig harvester, UIControl control, InputController input)
    {
        var looks = new CropModels(layout.seed);
        var fields = CropFields(engine, farm, layout, terrain, looks);
        var templates = engine.Create("Implement Templates");
        var tractorMount = TractorMount(engine, tractor, templates.Transform);
        var harvesterMount = HarvesterMount(engine, harvester, templates.Transform);
        SingleCropPool(engine, templates.Transform);
        WheelMarks(engine, tractor, harvester);
        FieldTracks(engine, fields, terrain, looks, tractor, harvester);
        var tutorial = Tutorial(engine, tractor, tractorMount, fields, control, input);
        MachineFieldPane(control, tractor, tractorMount, harvesterMount);
        return new FieldWorkSetup(fields, tractorMount, harvesterMount, tutorial);
    }

    /// <summary>Each crop field of the layout as a grid of plots on the ground, stored under the farm's id and the field's number.</summary>
    private static FarmFieldScript[] CropFields(Engine engine, Farm farm, FarmLayout layout, FarmTerrain terrain, CropModels looks)
    {
        var template = PlotTemplate(engine, looks);
        var result = new List<FarmFieldScript>();
        var index = 0;
        foreach (var spot in layout.fields)
        {
            index++;
            var area = FarmLayout.At(spot.area);
            var width = Math.Max(1, (int)(area.X / CropModels.PlotSize));
            var height = Math.Max(1, (int)(area.Y / CropModels.PlotSize));
            var turn = Rotations.FromEuler(0f, spot.yaw, 0f);
            var centre = terrain.On(FarmLayout.At(spot.at));
            var corner = centre + Vector3.Transform(new Vector3(-width * CropModels.PlotSize / 2f, 0f, -height * CropModels.PlotSize / 2f), turn);
            var o = engine.Create(spot.name.Length > 0 ? spot.name : "Field " + index);
            o.Transform.SetPositionAndRotation(corner, turn);
            var field = o.AddComponent<FarmFieldScript>();
            field.FarmBlock = template;
            field.UniqueFieldID = farm.farmId + FieldKeyInfix + index;
            field.Width = width;
            field.Height = height;
            field.groundHeight = p => terrain.Height(p.X, p.Z);
            // Copied on a worker behind the loading screen, and placed in the last chunk.
            field.CopyPlotsAhead();
            result.Add(field);
        }
        return result.ToArray();
    }

    /// <summary>The plot every field copies: its trigger volume tagged as crop ground, its ground and its plants.</summary>
    public static SceneObject PlotTemplate(Engine engine, CropModels looks)
    {
        var o = engine.Create(PlotTemplateName);
        o.Tag = SingleCrop.CropGround;
        o.Layer = engine.Layers.Define(CropGroundLayer);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(CropModels.PlotSize, PlotVolumeHeight, CropModels.PlotSize);
        box.Center = new Vector3(0f, PlotVolumeHeight / 2f, 0f);
        box.IsTrigger = true;
        var ground = engine.Create("Ground", o.Transform);
        ground.Transform.LocalPosition = new Vector3(0f, PlotGroundLift, 0f);
        ground.AddComponent<MeshFilter>().Mesh = looks.GroundMesh;
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.SharedMaterial = looks.Ground[0];
        var plants = engine.Create("Crop", o.Transform);
        plants.Transform.LocalPosition = new Vector3(0f, PlotGroundLift, 0f);
        plants.AddComponent<MeshFilter>().Mesh = looks.WheatMeshes[0];
        var plantRenderer = plants.AddComponent<MeshRenderer>();
        plantRenderer.SharedMaterial = looks.WheatMaterials[0];
        plantRenderer.Enabled = false;
        var crop = o.AddComponent<FarmCrop>();
        crop.crops = [plantRenderer];
        crop.ground = groundRenderer;
        crop.boxCollider = box;
        crop.grondVariationMaterial = looks.Ground;
        crop.cropVariationMaterialCorn = looks.CornMaterials;
        crop.cropVariationMaterialWheat = looks.WheatMaterials;
        crop.cropVariationMeshCorn = looks.CornMeshes;
        crop.cropVariationMeshWheat = looks.WheatMeshes;
        o.SetActive(false);
        return o;
    }

    /// <summary>The implements' models, made once for the run: nothing changes them, so every farm and visit shares them.</summary>
    private static readonly Lazy<Mesh> PloughModel = new(ImplementModels.Plough);
    private static readonly Lazy<Mesh> SprayerModel = new(ImplementModels.Sprayer);
    private static readonly Lazy<Mesh> SeederModel = new(ImplementModels.Seeder);
    private static readonly Lazy<Mesh> HeaderModel = new(ImplementModels.HarvesterHead);

    /// <summary>The tractor's mount: a hitch at its back, and the plough, seeder and sprayer to hang on it.</summary>
    private static AttachmentTrigger TractorMount(Engine engine, MachineRig tractor, Transform templates)
    {
        var (min, _) = HullBox(tractor);
        var hitch = engine.Create(HitchName, tractor.Root.Transform);
        hitch.Transform.LocalPosition = new Vector3(0f, 0f, min.Z - 0.1f);
        var mount = tractor.Root.AddComponent<AttachmentTrigger>();
        mount.attachPos = hitch.Transform;
        mount.plowerAttachment = Implement(engine, "Plough", FarmCrop.PlowerTag, PloughModel.Value, templates, ImplementVolume, -ImplementReach);
        mount.plowerAttachment.AddComponent<Plower>();
        mount.sprayerAttachment = Implement(engine, "Sprayer", FarmCrop.SprayerTag, SprayerModel.Value, templates, ImplementVolume, -ImplementReach - 0.4f);
        mount.sprayerAttachment.AddComponent<Fertilizer>();
        SprayMist(engine, mount.sprayerAttachment.Transform);
        mount.seederAttachment = SeederTemplate(engine, templates);
        return mount;
    }

    public static readonly Color MistColour = new(0.85f, 0.92f, 1f, 0.45f);
    public const float MistWidth = 0.7f;
    public const float MistLife = 0.8f;

    /// <summary>A pale ribbon of spray drifting behind the sprayer's boom while it works.</summary>
    private static void SprayMist(Engine engine, Transform sprayer)
    {
        var mist = engine.Create("Spray Mist", sprayer);
        mist.Transform.LocalPosition = new Vector3(0f, 0.4f, -2f);
        var trail = mist.AddComponent<Trail>();
        trail.material = new Material(Shader.Trail, "spray mist");
        trail.colors = [MistColour];
        trail.widths = [MistWidth * 0.5f, MistWidth];
        trail.lifeTime = MistLife;
    }

    /// <summary>
    /// The harvester's mount sits where the fixed head placement of <see cref="AttachmentTrigger"/>
    /// lands just in front of the machine's nose, on the ground.
    /// </summary>
    private static AttachmentTrigger HarvesterMount(Engine engine, MachineRig harvester, Transform templates)
    {
        var (_, max) = HullBox(harvester);
        var o = engine.Create(HeaderMountName, harvester.Root.Transform);
        o.Transform.LocalPosition = new Vector3(0f, 0.05f, max.Z + 0.1f) - AttachmentTrigger.HarvesterPlace;
        var mount = o.AddComponent<AttachmentTrigger>();
        var head = Implement(engine, "Harvester Head", FarmCrop.HarvestTag, HeaderModel.Value, templates, HeadVolume, HeadVolume.Z / 2f + 0.2f);
        head.AddComponent<Harvest>();
        head.AddComponent<Harvester>();
        mount.harvesterAttachment = head;
        return mount;
    }

    private static (Vector3 Min, Vector3 Max) HullBox(MachineRig rig)
    {
        var hull = rig.Root.GetComponent<BoxCollider>()!;
        return (hull.Center - hull.Size / 2f, hull.Center + hull.Size / 2f);
    }

    /// <summary>An implement template: its model and, on the same object, its tagged working volume.</summary>
    private static SceneObject Implement(Engine engine, string name, string tag, Mesh model, Transform templates, Vector3 volume, float volumeZ)
    {
        var o = engine.Create(name, templates);
        o.Tag = tag;
        o.AddComponent<MeshFilter>().Mesh = model;
        o.AddComponent<MeshRenderer>().SharedMaterial = Props.VertexColour();
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = volume;
        box.Center = new Vector3(0f, volume.Y / 2f, volumeZ);
        o.SetActive(false);
        return o;
    }

    /// <summary>The seeder: its own renderer is the green placement marker under it; the machine itself is a child.</summary>
    private static SceneObject SeederTemplate(Engine engine, Transform templates)
    {
        var o = engine.Create("Seeder", templates);
        o.Tag = FarmCrop.SeederTag;
        o.AddComponent<MeshFilter>().Mesh = ProceduralMeshes.Box(new Vector3(ImplementModels.WorkingWidth, 0.02f, 0.5f));
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Unlit, "seed marker") { Color = new Color(0.45f, 0.9f, 0.35f) };
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = ImplementVolume;
        box.Center = new Vector3(0f, ImplementVolume.Y / 2f, -ImplementReach);
        var seeder = o.AddComponent<Seeder>();
        seeder.seedLift = TrackSurfaceLift;
        seeder.groundMask = Layers.DefaultRaycastMask & ~(1 << PlayerLayer(engine)) & ~(1 << engine.Layers.Define(CropGroundLayer));
        o.AddComponent<SeedDrill>().seeder = seeder;
        var body = engine.Create("Seeder Body", o.Transform);
        body.AddComponent<MeshFilter>().Mesh = SeederModel.Value;
        body.AddComponent<MeshRenderer>().SharedMaterial = Props.VertexColour();
        o.SetActive(false);
        return o;
    }

    private static readonly Vector3 SinglePlantSize = new(0.2f, 0.4f, 0.04f);
    private static readonly Vector3 SingleSeedSize = new(0.08f, 0.05f, 0.08f);

    /// <summary>The "Farm-Crop" pool: single crops with two plant parts and a seed, standing on the crop's origin.</summary>
    private static void SingleCropPool(Engine engine, Transform templates)
    {
        var crop = engine.Create(SingleCrop.PoolTag, templates);
        crop.Tag = SingleCrop.Seed;
        var plant = new Material(Shader.Emissive, "single crop") { Color = CropModels.YoungGreen };
        foreach (var (name, size) in new[]
        {
            (SingleCrop.Plant1, new Vector3(SinglePlantSize.Z, SinglePlantSize.Y, SinglePlantSize.X)),
            (SingleCrop.Plant2, SinglePlantSize),
            (SingleCrop.SeedPart, SingleSeedSize),
        })
        {
            var part = engine.Create(name, crop.Transform);
            part.Transform.LocalPosition = new Vector3(0f, size.Y / 2f, 0f);
            part.AddComponent<MeshFilter>().Mesh = ProceduralMeshes.Box(size);
            part.AddComponent<MeshRenderer>().SharedMaterial = plant;
        }
        var box = crop.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.3f, SinglePlantSize.Y, 0.3f);
        box.Center = new Vector3(0f, SinglePlantSize.Y / 2f, 0f);
        crop.SetActive(false);
        var pooler = engine.Create("Object Pooler").AddComponent<ObjectPooler>();
        pooler.pools.Add(new Pool { tag = SingleCrop.PoolTag, prefab = crop, size = SingleCropPoolSize });
    }

    /// <summary>A machine's wheels are listed front left, front right, then the rear ones.</summary>
    private const int FrontWheels = 2;

    /// <summary>Width of a tyre's mark, metres.</summary>
    public const float TyreMarkWidth = 0.55f;

    public static readonly Color MarkColour = new(0.2f, 0.13f, 0.08f);

    /// <summary>One ring of mark strips for the farm, fed by a point under each rear wheel of both machines while it is on crop ground.</summary>
    private static void WheelMarks(Engine engine, MachineRig tractor, MachineRig harvester)
    {
        var strips = engine.Create("Wheel Marks").AddComponent<TractorSkidController>();
        strips.skidmarksMaterial = new Material(Shader.Marks, "wheel marks") { Color = MarkColour };
        strips.MARK_WIDTH = TyreMarkWidth;
        foreach (var rig in new[] { tractor, harvester })
            foreach (var wheel in rig.Wheels.Skip(FrontWheels))
            {
                var o = engine.Create("Wheel Mark", rig.Root.Transform);
                var local = wheel.Transform.LocalPosition;
                o.Transform.LocalPosition = new Vector3(local.X, 0.05f, local.Z);
                var box = o.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(0.3f, 0.3f, 0.3f);
                var feeder = o.AddComponent<TractorSkidmarks>();
                feeder.skidmarkController = strips;
                feeder.markWidth = TyreMarkWidth;
            }
    }

    public const string FieldTracksName = "Field Tracks";
    public const string TrackProbeName = "Track Probe";

    /// <summary>Plots along each side of a cell of the tracks surface: the ground bends little over a few metres.</summary>
    public const int TrackCellPlots = 2;

    /// <summary>The tracks surface lies this far above the ground, level with the plots' ground.</summary>
    public const float TrackSurfaceLift = FarmFieldScript.PlotLift + PlotGroundLift;

    /// <summary>A wheel's probe rides this high over the ground: inside the plot volumes, above the tracks surface.</summary>
    public const float TrackProbeHeight = 0.2f;

    /// <summary>Side of the box by which a wheel touches the plots, metres.</summary>
    public const float WheelTouch = 0.3f;

    /// <summary>Metres a wheel travels between stamps of its track; each stamp strokes the brush on from the one before (a chord of the machine's turn, too short to show).</summary>
    public const float TrackStampSpacing = 2f;

    /// <summary>A wheel further than this from its last stamp starts a new track rather than stroking across.</summary>
    public const float TrackMaxJoin = 3f;

    /// <summary>Stamps drawn in one frame at most: a stamp redraws the whole track map, and a machine's two rear wheels reach their next stamp together.</summary>
    public const int TrackStampsPerFrame = 1;

    /// <summary>How dark one stamp presses the ground; passes over the same track deepen it.</summary>
    public const float TrackStrength = 0.7f;

    /// <summary>Margin of the track map around the fields, metres.</summary>
    public const float TrackMapMargin = 1f;

    /// <summary>
    /// Tracks pressed into the fields' ground under the rear wheels of both machines (the front ones
    /// run close inside them), and every wheel's touch that flattens grown plants. One map covers
    /// all the farm's fields, so the plots keep sharing their ground materials (and their batches).
    /// The ray from each rear wheel's probe meets the tracks surface, a trigger following the ground
    /// under the fields whose texture coordinates span the map.
    /// </summary>
    private static void FieldTracks(Engine engine, FarmFieldScript[] fields, FarmTerrain terrain, CropModels looks, MachineRig tractor, MachineRig harvester)
    {
        if (fields.Length == 0) return;
        var corners = fields.SelectMany(f => new[] { Vector2.Zero, new(f.Width, 0f), new(0f, f.Height), new(f.Width, f.Height) }
            .Select(c => f.Transform.TransformPoint(new Vector3(c.X * CropModels.PlotSize, 0f, c.Y * CropModels.PlotSize)))).ToList();
        var low = new Vector2(corners.Min(c => c.X), corners.Min(c => c.Z)) - new Vector2(TrackMapMargin);
        var high = new Vector2(corners.Max(c => c.X), corners.Max(c => c.Z)) + new Vector2(TrackMapMargin);
        // A square map keeps its texels (and the round brush) square on the ground.
        var side = MathF.Max(high.X - low.X, high.Y - low.Y);
        var size = new Vector2(side);
        looks.LayTracks(low, size);

        var b = new MeshBuilder();
        foreach (var field in fields)
        {
            var across = (field.Width + TrackCellPlots - 1) / TrackCellPlots;
            var along = (field.Height + TrackCellPlots - 1) / TrackCellPlots;
            var first = b.VertexCount;
            for (var r = 0; r <= along; r++)
                for (var c = 0; c <= across; c++)
                {
                    var local = new Vector3(Math.Min(c * TrackCellPlots, field.Width), 0f, Math.Min(r * TrackCellPlots, field.Height)) * CropModels.PlotSize;
                    var p = field.Transform.TransformPoint(local);
                    p.Y = terrain.Height(p.X, p.Z) + TrackSurfaceLift;
                    b.AddVertex(p, Vector3.UnitY, (new Vector2(p.X, p.Z) - low) / size, Color.White);
                }
            for (var r = 0; r < along; r++)
                for (var c = 0; c < across; c++)
                {
                    var i = first + r * (across + 1) + c;
                    var j = i + across + 1;
                    b.AddTriangle(i, j, i + 1);
                    b.AddTriangle(i + 1, j, j + 1);
                }
        }
        var surface = engine.Create(FieldTracksName);
        surface.Layer = engine.Layers.Define(CropGroundLayer);
        var collider = surface.AddComponent<MeshCollider>();
        collider.IsTrigger = true;
        collider.Mesh = b.Build("field tracks");
        // The plots draw the ground; this renderer only carries their materials for the track map.
        var carrier = surface.AddComponent<MeshRenderer>();
        carrier.SharedMaterials = looks.Ground;
        carrier.Enabled = false;

        var tracks = engine.Create("Wheel Tracks").AddComponent<WheelTracks>();
        tracks.groundObjects = [surface];
        var rearProbes = new List<Transform>();
        foreach (var rig in new[] { tractor, harvester })
            for (var w = 0; w < rig.Wheels.Length; w++)
            {
                var probe = engine.Create(TrackProbeName, rig.Root.Transform);
                var at = rig.Wheels[w].Transform.LocalPosition;
                probe.Transform.LocalPosition = new Vector3(at.X, TrackProbeHeight, at.Z);
                // The wheel's touch on the plots, which flattens grown plants.
                probe.Tag = FarmCrop.WheelTag;
                var box = probe.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(WheelTouch, WheelTouch, WheelTouch);
                if (w >= FrontWheels) rearProbes.Add(probe.Transform);
            }
        tracks.hitBoxes = [.. rearProbes];
        tracks.brushSize = TyreMarkWidth / 2f / side;
        tracks.drawIntensity = TrackStrength;
        tracks.stampSpacing = TrackStampSpacing;
        tracks.maxJoin = TrackMaxJoin;
        tracks.stampsPerFrame = TrackStampsPerFrame;
    }

    // ---- the machine pane ----

    public const float FieldCardWidth = 150f;
    public const float FieldCardHeight = 118f;

    /// <summary>The seed choice's count column, beside the crop's name.</summary>
    public const float SeedCountWidth = 36f;

    /// <summary>Above the machine pane: the implement windows and the seed choice, the repair prompt, and the harvester's first-visit note.</summary>
    private static void MachineFieldPane(UIControl control, MachineRig tractor, AttachmentTrigger tractorMount, AttachmentTrigger harvesterMount)
    {
        if (control.agrotechnicInteractionPane is not { } pane) return;
        var area = Widgets.Rect(pane.Transform, "Field Work");
        area.Place(Screens.TopCentre, new Vector2(0f, -Theme.SpaceM), new Vector2(640f, FieldCardHeight), Screens.BottomCentre);

        var normal = Widgets.Rect(area.Transform, "Work");
        normal.Stretch();
        var implements = Widgets.Rect(normal.Transform, "Implements");
        implements.Stretch();
        var row = implements.SceneObject.AddComponent<HorizontalList>();
        row.Spacing = Theme.SpaceM;
        row.ChildAlignment = ListAlignment.Center;
        Window<PlowerWindow>(implements.Transform, "Plough", "implement-plough", AttachmentTrigger.Plower, tractorMount, tractor.Root.Name);
        var seeder = Window<SeederWindow>(implements.Transform, "Seeder", "implement-seeder", AttachmentTrigger.Seeder, tractorMount, tractor.Root.Name);
        Window<SprayerWindow>(implements.Transform, "Sprayer", "implement-sprayer", AttachmentTrigger.Sprayer, tractorMount, tractor.Root.Name);
        SeedChoice(implements.Transform);
        var header = Widgets.Rect(normal.Transform, "Header");
        header.Stretch();
        var headerRow = header.SceneObject.AddComponent<HorizontalList>();
        headerRow.ChildAlignment = ListAlignment.Center;
        Window<HarvesterWindow>(header.Transform, "Header", "implement-header", AttachmentTrigger.Harvester, harvesterMount, "");
        seeder.tractorName = tractor.Root.Name;
        implements.SceneObject.AddComponent<AttachButton>();

        var fix = Widgets.Panel(area.Transform, "Needs Repair");
        fix.RectTransform.Place(Screens.BottomCentre, Vector2.Zero, new Vector2(640f, 70f), Screens.BottomCentre);
        Screens.Text(fix.Transform, "Message", "implement-worn-out", Theme.TextBody, TextAnchor.MiddleCenter, bold: true, color: Theme.BarnRed)
            .RectTransform.Stretch(Theme.SpaceL, 0f, Theme.SpaceL, 0f);

        var note = Widgets.Panel(area.Transform, "Harvester Tutorial");
        note.RectTransform.Place(Screens.BottomCentre, Vector2.Zero, new Vector2(640f, FieldCardHeight), Screens.BottomCentre);
        Screens.Text(note.Transform, "Message", "implement-header-tip", Theme.TextBody, TextAnchor.MiddleLeft, color: Theme.Ink)
            .RectTransform.Stretch(Theme.SpaceL, 0f, 150f, 0f);
        Screens.Button(note.Transform, "OK", "ui-ok", () => note.SceneObject.SetActive(false))
            .RectTransform.Place(RightMiddle, new Vector2(-Theme.SpaceL, 0f), new Vector2(110f, Theme.ButtonHeight), RightMiddle);
        note.SceneObject.SetActive(false);

        var manager = pane.AddComponent<AgrotechWindowManager>();
        manager.atachButton = implements.SceneObject;
        manager.harvesterGroup = header.SceneObject;
        manager.normalGroup = normal.SceneObject;
        manager.forFixGroup = fix.SceneObject;
        manager.harvesterTutorial = note.SceneObject;
    }

    private static T Window<T>(Transform parent, string title, string titleTerm, string attachment, AttachmentTrigger mount, string machine) where T : ImplementWindow, new()
    {
        var card = Widgets.Panel(parent, title + " Window");
        card.RectTransform.SizeDelta = new Vector2(FieldCardWidth, FieldCardHeight);
        Screens.Text(card.Transform, "Title", titleTerm, Theme.TextButton, TextAnchor.MiddleCenter, bold: true, color: Theme.Ink)
            .RectTransform.Place(Screens.TopCentre, new Vector2(0f, Theme.SpaceS), new Vector2(FieldCardWidth - 16f, 34f), Screens.TopCentre);
        var window = card.SceneObject.AddComponent<T>();
        var button = Screens.Button(card.Transform, "Attach", ImplementWindow.AttachTerm, window.AttachmentButton);
        button.RectTransform.Place(Screens.BottomCentre, new Vector2(0f, -Theme.SpaceM), new Vector2(FieldCardWidth - 24f, Theme.ControlHeight), Screens.BottomCentre);
        window.attachmentName = attachment;
        window.attachmenTrigger = mount;
        window.tractorName = machine;
        window.attachBtnText = Screens.Caption(button);
        return window;
    }

    /// <summary>Corn or wheat for the seeder, each with its stock; the chosen crop's button is filled.</summary>
    private static void SeedChoice(Transform parent)
    {
        var card = Widgets.Panel(parent, "Seed Choice");
        card.RectTransform.SizeDelta = new Vector2(FieldCardWidth, FieldCardHeight);
        var choose = card.SceneObject.AddComponent<ChooseSeeds>();
        var top = Theme.SpaceS;
        foreach (var crop in new[] { FarmCrop.Corn, FarmCrop.Wheat })
        {
            var button = Screens.Button(card.Transform, crop == FarmCrop.Corn ? "Corn" : "Wheat", crop == FarmCrop.Corn ? "farm-corn" : "farm-wheat", () => choose.Choose(crop), Theme.Secondary);
            button.RectTransform.Place(Screens.TopCentre, new Vector2(0f, top), new Vector2(FieldCardWidth - 16f, 48f), Screens.TopCentre);
            // The crop's name keeps left of its count, shrinking there where the language's word is long.
            var caption = Screens.Caption(button);
            caption.Alignment = TextAnchor.MiddleLeft;
            caption.FontSize = Theme.TextBody;
            caption.RectTransform.Stretch(Theme.SpaceS, 0f, 2 * Theme.SpaceS + SeedCountWidth, 0f);
            var count = Widgets.Label(button.Transform, "Count", "0", Theme.TextCaption, Theme.TractorGreen, TextAnchor.MiddleRight, bold: true);
            count.Wrap = false;
            count.RectTransform.Place(RightMiddle, new Vector2(-Theme.SpaceS, 0f), new Vector2(SeedCountWidth, 32f), RightMiddle);
            if (crop == FarmCrop.Corn)
            {
                choose.cornCount = count;
                choose.cornButton = button;
            }
            else
            {
                choose.wheatCount = count;
                choose.wheatButton = button;
            }
            top += 54f;
        }
    }
}
