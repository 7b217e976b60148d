/*
 * Checks the implements a machine can carry, at two levels. The farm tests open the tractor's
 * pane, or fetch the harvester's mount directly, and compare captions, seed choice, the repair
 * gate and mounted objects with the state of the farm manager and the economy, which are statics
 * that need an open host first. The single-crop tests build a bare scene through SingleCrops, with
 * one crop at the origin and one implement volume high above it. They move that volume onto the
 * crop and step the host so that the triggers fire.
 */
using System.Numerics;
using Tillvale.Game.Fields;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Tests.Farm;
using Tillvale.Game.Visuals;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Fields;

public class ImplementTests
{
    /// <summary>
    /// Looked up afresh on each read, so it follows the farm of whichever host the running test has
    /// opened, and can only be used after FieldFixture.Open.
    /// </summary>
    private static AttachmentTrigger TractorMount => FarmFixture.Manager.tractorPosition!.SceneObject.GetComponent<AttachmentTrigger>()!;

    /// <summary>
    /// One test walks the mount through its states in order: empty, plough, empty, an unknown name,
    /// cleared, sprayer. Each step relies on the state the previous one left.
    /// </summary>
    [Fact]
    public void TheAttachButtonMountsAndRemovesAndAMountedImplementIsKeptAgainstAnother()
    {
        using var host = FieldFixture.Open();
        FieldFixture.Repaired(host);
        FieldFixture.OpenTractorPane(host);
        var button = FieldFixture.AttachButton(host, "Plough");
        // This is the live label, not a copy of its text, so the later checks on it see the
        // caption change with the mount.
        var caption = Screens(button);
        Assert.Equal("Attach", caption.Text);
        host.Click(button);
        var plough = TractorMount.currentAttachment!;
        Assert.Equal(FarmCrop.PlowerTag, plough.Tag);
        Assert.Same(TractorMount.attachPos, plough.Transform.Parent);
        Assert.Equal(Quaternion.Identity, plough.Transform.LocalRotation);
        Assert.Equal("Detach", caption.Text);
        // The caption follows the mount, not the window's own implement: with the plough on, the
        // seeder's button offers to detach too.
        Assert.Equal("Detach", Screens(FieldFixture.AttachButton(host, "Seeder")).Text);
        // Called directly because the button would detach at this point; Attach on an occupied
        // mount must leave the plough where it is.
        TractorMount.Attach(AttachmentTrigger.Seeder);
        Assert.Same(plough, TractorMount.currentAttachment);

        // Pressing another implement's button only takes the plough off. It does not swap in the
        // sprayer, which would need a second press.
        host.Click(FieldFixture.AttachButton(host, "Sprayer"));
        Assert.False(TractorMount.HasAttachment());
        Assert.Equal("Attach", caption.Text);
        // An unknown name is logged, and the mount still counts as occupied afterwards, so it is
        // cleared with DetachHidden and a step before the sprayer goes on.
        TractorMount.Attach("trailer");
        Assert.True(TractorMount.HasAttachment());
        Assert.Contains(host.Engine.Log.Recent, l => l.Text == "Could not find attachment!");
        TractorMount.DetachHidden();
        host.Step();
        TractorMount.Attach(AttachmentTrigger.Sprayer);
        Assert.Equal(FarmCrop.SprayerTag, TractorMount.currentAttachment!.Tag);
    }

    private static Label Screens(Button button) => Game.UI.Screens.Caption(button);

    /// <summary>
    /// Covers both ways a label gets its language: chosen before the pane is opened, and changed
    /// while the pane is already open.
    /// </summary>
    [Fact]
    public void TheImplementWindowsSpeakTheChosenLanguageAndFitTheirCards()
    {
        using var host = FieldFixture.Open();
        FieldFixture.Repaired(host);
        UI.NameTranslationTests.ChooseLanguage(host, UI.NameTranslationTests.Russian);
        FieldFixture.OpenTractorPane(host);
        var windows = new[] { ("Plough", "Плуг"), ("Seeder", "Сеялка"), ("Sprayer", "Опрыскиватель") };
        var labels = new List<Label>();
        foreach (var (window, title) in windows)
        {
            var label = host.Find<Label>($"{FieldFixture.Implements}/{window} Window/Title");
            Assert.Equal(title, label.Text);
            labels.Add(label);
            // Widths are measured only after the plough has been mounted, so its caption is
            // measured with the detach wording, not the attach wording it has here.
            labels.Add(Screens(FieldFixture.AttachButton(host, window)));
        }
        var plough = FieldFixture.AttachButton(host, "Plough");
        Assert.Equal("Прицепить", Screens(plough).Text);
        host.Click(plough);
        Assert.Equal("Отцепить", Screens(plough).Text);
        var corn = host.Find<Button>($"{FieldFixture.Implements}/Seed Choice/Corn");
        Assert.Equal("Кукуруза", Screens(corn).Text);
        labels.Add(Screens(corn));
        // Each fits its card, the type shrunk no further than a label may shrink it.
        Assert.All(labels, l => Assert.True(l.PreferredWidth() * Theme.MinimumFitScale <= l.ScreenRect.Width / l.RectTransform.Scale, $"\"{l.Text}\" runs over"));

        // The pane stays open during this change, so the captions must be translated in place, and
        // the plough's must keep its detach meaning.
        UI.NameTranslationTests.ChooseLanguage(host, 0);
        Assert.Equal("Detach", Screens(plough).Text);
        Assert.Equal("Plough", host.Find<Label>($"{FieldFixture.Implements}/Plough Window/Title").Text);
    }

    [Fact]
    public void TheHarvesterHeadSitsAtItsFixedPlaceInFrontOfTheHarvesterWhateverItsTemplateSays()
    {
        using var host = FieldFixture.Open();
        var harvester = FarmFixture.Manager.harvesterPosition!;
        // Searches the children as well, since the checks below treat the mount as the head's
        // parent and measure the head separately against the harvester.
        var mount = harvester.SceneObject.GetComponentInChildren<AttachmentTrigger>()!;
        // Moves the template to a place no correct head could have, so a head that merely kept its
        // template's position would fail.
        mount.harvesterAttachment!.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        mount.Attach(AttachmentTrigger.Harvester);
        var head = mount.currentAttachment!;
        Assert.Equal(AttachmentTrigger.HarvesterPlace, head.Transform.LocalPosition);
        Assert.Same(mount.Transform, head.Transform.Parent);
        // LocalPosition is relative to the mount, so the position is converted to the harvester's
        // own space to show that the head is ahead of it, centred and low.
        var local = harvester.InverseTransformPoint(head.Transform.Position);
        Assert.True(local.Z > 2f && MathF.Abs(local.X) < 0.1f && local.Y < 0.5f, $"the head is at {local} on the harvester");
    }

    /// <summary>
    /// The rows are a tie, more corn and more wheat. With 4 and 4 the choice is wheat, so corn
    /// needs strictly more seed to win.
    /// </summary>
    [Theory]
    [InlineData(4, 4, FarmCrop.Wheat)]
    [InlineData(3, 4, FarmCrop.Corn)]
    [InlineData(5, 4, FarmCrop.Wheat)]
    public void TheSeedPanelChoosesTheCropWithMoreSeedAndWheatOnATie(int wheat, int corn, string chosen)
    {
        using var host = FieldFixture.Open();
        FieldFixture.Repaired(host);
        var profile = FieldFixture.Economy.playerProfile;
        // The stocks must be set before the pane opens, because the choice is expected to be made
        // by the time it is open.
        profile.defaulfSeeds = wheat;
        profile.cornSeeds = corn;
        FieldFixture.OpenTractorPane(host);
        Assert.Equal(chosen, FieldFixture.Economy.choosedPlant);
        var panel = FieldFixture.Implements + "/Seed Choice";
        Assert.Equal(corn.ToString(), host.Find<Label>(panel + "/Corn/Count").Text);
        // The chosen crop is the filled one, the other plain, and neither looks switched off.
        var cornButton = host.Find<Button>(panel + "/Corn");
        var wheatButton = host.Find<Button>(panel + "/Wheat");
        Assert.Equal(chosen == FarmCrop.Corn ? Theme.Primary : Theme.Secondary, cornButton.Colors);
        Assert.Equal(chosen == FarmCrop.Wheat ? Theme.Primary : Theme.Secondary, wheatButton.Colors);
        Assert.All(new[] { cornButton, wheatButton }, b => Assert.False(b.LooksDisabled));
        // A click overrides the automatic choice: in the 5 to 4 row wheat was chosen and corn
        // replaces it. In the 3 to 4 row corn is already chosen and must stay so.
        host.Click(cornButton);
        Assert.Equal(FarmCrop.Corn, FieldFixture.Economy.choosedPlant);
        Assert.Equal(Theme.Primary, cornButton.Colors);
        Assert.Equal(Theme.Secondary, wheatButton.Colors);
        Assert.Equal(Theme.OnAccent, host.Find<Label>(panel + "/Corn/Count").Color);
    }

    /// <summary>
    /// The limit is strict: 50 shows the repair prompt and 50.1 shows the work. Harvester9 still
    /// gets the implements, so having "Harvester" in the name is not enough to hide them.
    /// </summary>
    [Theory]
    [InlineData("Tractorstandart", 50f, false, true)]
    [InlineData("Tractorstandart", 50.1f, true, true)]
    [InlineData("Harvester", 50.1f, true, false)]
    [InlineData("Harvester2", 50.1f, true, false)]
    [InlineData("Harvester3", 50f, false, false)]
    [InlineData("Harvesterv2.0", 50.1f, true, false)]
    [InlineData("Harvester9", 50.1f, true, true)]
    public void ThePaneShowsWorkAboveFiftyTheRepairPromptOtherwiseAndNoAttachButtonOnHarvesters(string machine, float condition, bool works, bool attaches)
    {
        using var host = FieldFixture.Open();
        var farm = FarmFixture.Manager;
        var tested = machine.Contains("Harvester", StringComparison.Ordinal) ? farm.harvester! : farm.tractor!;
        // Both machines start at 90 and only the tested one is then changed, so the Harvester3 row
        // at 50 shows the prompt only if the pane reads the harvester and not the healthy tractor.
        foreach (var part in farm.tractor!.tractor.allParts.Concat(farm.harvester!.tractor.allParts)) part.condition = 90f;
        foreach (var part in tested.tractor.allParts) part.condition = condition;
        FieldFixture.OpenTractorPane(host);
        // The pane was opened at the tractor; naming another machine and calling Show again
        // refreshes it without walking to that machine.
        farm.currentMachine = machine;
        host.Find<AgrotechWindowManager>(FieldFixture.Pane).Show();
        Assert.Equal((works, !works), (host.Shown(FieldFixture.Pane + "/Field Work/Work"), host.Shown(FieldFixture.Pane + "/Field Work/Needs Repair")));
        // Reads the object's own active flag, not whether it is on screen: in the first row the
        // implements are active while the work panel around them is hidden by the repair prompt.
        Assert.Equal(attaches, host.Find<RectTransform>(FieldFixture.Implements).SceneObject.ActiveSelf);
    }

    /// <summary>A bare scene for the single-crop implements: a pool of crops and an implement volume on a moving body.</summary>
    private static (Platform.Hosting.HeadlessHost Host, SceneObject Tool, SceneObject Crop) SingleCrops<T>(string cropTag) where T : Component, new()
    {
        // Both are filled in by the scene's builder, so they are null until LoadScene has run it.
        SceneObject tool = null!, crop = null!;
        var host = new Platform.Hosting.HeadlessHost(e => e.Scenes.Register("Crops", engine =>
        {
            engine.Create("Profile").AddComponent<PlayerProfile>().SceneObject.Tag = PlayerProfile.HolderTag;
            crop = engine.Create("Farm-Crop");
            crop.Tag = cropTag;
            foreach (var part in new[] { SingleCrop.Plant1, SingleCrop.Plant2, SingleCrop.SeedPart })
            {
                var p = engine.Create(part, crop.Transform);
                p.AddComponent<MeshFilter>();
                // Each part gets a material of its own, so a colour set on one part cannot show up
                // on another.
                p.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Emissive);
            }
            var box = crop.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            tool = engine.Create("Tool");
            // At a height of 20 the volume, 2 high, reaches down only to about 19, so nothing
            // touches the crop until a test moves the tool.
            tool.Transform.Position = new Vector3(0f, 20f, 0f);
            // Kinematic, so gravity does not pull the tool down and it stays where the test puts
            // it.
            tool.AddComponent<RigidBody>().IsKinematic = true;
            var volume = tool.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new Vector3(2f, 2f, 2f);
            tool.AddComponent<T>();
            return [1f];
        }));
        host.LoadScene("Crops");
        // The caller owns the host and must dispose it, which the tests do with a discard-named
        // using.
        return (host, tool, crop);
    }

    [Fact]
    public void ASprayedSeedIsWettedOnceAndGrowsTenSecondsLaterEvenWhileTheSprayerStaysOverIt()
    {
        var (host, tool, crop) = SingleCrops<Fertilizer>(SingleCrop.Seed);
        using var _ = host;
        var tiller = new Material(Shader.Emissive, "tiller");
        // The material is named so that the grown plant can be recognised by it further down.
        tool.GetComponent<Fertilizer>()!.tillerMaterial = tiller;
        tool.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(SingleCrop.SeedWet, crop.Tag);
        Assert.Equal(Color.Black, SingleCrop.Part(crop, SingleCrop.Plant1)!.Material!.GetColor(SingleCrop.EmissionColour));
        // The two waits bracket the ten seconds: after 9.9 the seed is still wet, and after 10.1
        // it has grown.
        host.RunSeconds(9.9f);
        Assert.Equal(SingleCrop.SeedWet, crop.Tag);
        host.RunSeconds(0.2f);
        // It grew into a tiller; still under the sprayer, the dry tiller is wetted again at once, and only once.
        Assert.False(SingleCrop.Part(crop, SingleCrop.SeedPart)!.Enabled);
        Assert.Equal("tiller", SingleCrop.Part(crop, SingleCrop.Plant2)!.SharedMaterial!.Name);
        host.Step(5);
        Assert.Equal(SingleCrop.TillerWet, crop.Tag);
        // Five more frames under the sprayer leave one growth routine running; a second would mean
        // the same tiller had been wetted twice.
        Assert.Equal(1, host.Engine.Routines.Count);
    }

    [Fact]
    public void ARipeSingleCropPaysTenOnceAndIsGone()
    {
        var (host, tool, crop) = SingleCrops<Harvester>(SingleCrop.Ripe);
        using var _ = host;
        var profile = PlayerProfile.Instance!;
        var cash = profile.GetCash();
        tool.Transform.Position = Vector3.Zero;
        host.Step(3);
        tool.Transform.Position = new Vector3(0f, 20f, 0f);
        host.Step(3);
        // Passes over the same spot a second time. The crop is already inactive, so neither the
        // cash nor the log entry may be repeated.
        tool.Transform.Position = Vector3.Zero;
        host.Step(3);
        Assert.Equal(cash + 10f, profile.GetCash());
        Assert.False(crop.ActiveSelf);
        Assert.Single(host.Engine.Log.Recent, l => l.Text == "Added Cash for Harvesting Crops");
    }

    [Fact]
    public void TheSeederMarkerShowsOnlyOverCropGroundWithNoSeedThereAndPlacesSeedsFromThePool()
    {
        var (host, tool, crop) = SingleCrops<Seeder>(SingleCrop.Seed);
        using var _ = host;
        // Puts the seed at x = 30, still over the ground made below, which reaches 50 to each
        // side. That gives three cases: above the ground, over bare ground, and over a seed.
        crop.Transform.Position = new Vector3(30f, 0f, 0f);
        var ground = host.Engine.Create("Plot");
        ground.Tag = SingleCrop.CropGround;
        var box = ground.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(100f, 0.2f, 100f);
        tool.AddComponent<MeshFilter>();
        var marker = tool.AddComponent<MeshRenderer>();
        var seeder = tool.GetComponent<Seeder>()!;
        host.Step(2);
        Assert.False(marker.Enabled);
        tool.Transform.Position = new Vector3(0f, 0.5f, 0f);
        host.Step(2);
        Assert.True(seeder.validLocation && marker.Enabled);
        tool.Transform.Position = new Vector3(30f, 0.5f, 0f);
        host.Step(2);
        Assert.False(marker.Enabled);

        var pooler = host.Engine.Create("Pool").AddComponent<ObjectPooler>();
        pooler.pools.Add(new Pool { tag = SingleCrop.PoolTag, prefab = crop, size = 2 });
        // Gives the pool its frames to fill with two crops before one is asked for.
        host.Step(2);
        tool.Transform.Position = new Vector3(-10f, 0.5f, 0f);
        seeder.AddSkidMark();
        // The crop just handed out is read from the end of the pool's sequence.
        var seed = pooler.poolDictionary[SingleCrop.PoolTag].Last();
        Assert.Equal(new Vector3(-10f, 0.5f, 0f), seed.Transform.Position);
        Assert.False(SingleCrop.Part(seed, SingleCrop.Plant1)!.Enabled);
        Assert.True(SingleCrop.Part(seed, SingleCrop.SeedPart)!.Enabled);

        // A ripe crop handed out again is a dry seed, not a ripe crop that looks like one.
        foreach (var c in pooler.poolDictionary[SingleCrop.PoolTag]) c.Tag = SingleCrop.Ripe;
        // Two calls for a pool of two, so both ripe crops are handed out again and the check below
        // can cover the whole pool.
        seeder.AddSkidMark();
        seeder.AddSkidMark();
        Assert.All(pooler.poolDictionary[SingleCrop.PoolTag], c => Assert.Equal(SingleCrop.Seed, c.Tag));
    }
}
