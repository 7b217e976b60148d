/*
 * Follows one barn wall through the whole restoration: buy paint, aim, hammer, paint, save, then
 * find it unchanged. The steps depend on each other, since painting is locked until the wall is
 * repaired and the paint bought first is what the strokes use up. AssertRestored runs twice, once
 * after a trip to the map within the same host and once in a second host opened on the same data
 * folder. The second run can rely only on what was stored on disk.
 */
using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Game.Tests.Farm;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Shop;
using static Tillvale.Game.Tests.Restoration.RestorationFixture;

namespace Tillvale.Game.Tests.Restoration;

public class RepaintPathTests
{
    [Fact]
    public void AGreyBrokenBarnWallIsOutlinedHammeredWholePaintedStoredAndFoundSoAfterTheMapAndARestart()
    {
        // A folder with a unique name keeps parallel or earlier runs from sharing saved data.
        var folder = Path.Combine(Path.GetTempPath(), "tillvale-restore-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside both hosts so that values read in the first can be compared in the
            // second.
            float bluePaint;
            int rank;
            using (var host = FarmFixture.Open(dataFolder: folder))
            {
                // Blue paint stock from the farm's shop first.
                var profile = PlayerProfile.Instance!.profile;
                var stock = profile.bluePaint;
                Click(host, Root + "Menu Group/Shop");
                Click(host, Root + "Shop Group/Blue Paint");
                // Each click buys ten units, hence the twenty expected below.
                Click(host, Root + "Shop Group/Blue Paint");
                Click(host, Root + "Menu Group/Shop");
                Assert.Equal(stock + 20f, profile.bluePaint, 3);

                var wall = PropertiesOf(host, "Barn", "Walls");
                var (point, outward) = SideWall(host, "Barn");
                StandFacing(host, point, outward, 3f);

                // Grey and broken: a worn variation, the base tint at its grey level, no paint showing.
                var collision = Collision(host);
                Assert.Same(wall.SceneObject, collision.target);
                Assert.True(wall.outline!.Enabled, "the aimed wall is outlined");
                Assert.InRange(wall.condition, 0f, 75f);
                Assert.NotSame(wall.objectVariations[0], wall.GetComponent<MeshFilter>()!.Mesh);
                Assert.Equal(0f, wall.GetBlendWeight());
                // The tint follows the condition but does not go below 0.4: a condition of 60
                // gives 0.6, while 25 gives 0.4.
                Assert.Equal(Math.Max(0.4f, wall.condition / 100f), wall.GetComponent<MeshRenderer>()!.Material!.GetColor(Properties.Colour).R, 4);

                Click(host, Use);
                Assert.True(host.Shown(Root + "Action Pane") && host.Shown(Root + "Status Pane"));
                Assert.Equal(wall.condition.ToString("F2") + "%", collision.conditionBarText!.Text);
                // Painting stays locked while the wall is broken; the same button is used once the
                // repair is done.
                Assert.False(host.Find<Button>(Actions + "Paint").Interactable);

                // The hammer: each tap on the view adds five until the wall is whole.
                Click(host, Actions + "Repair");
                Assert.True(collision.isRepairing && host.Shown(Root + "Repair Pane"));
                var swings = 0;
                // From a condition of 0, twenty swings of five reach 100, so the cap of thirty
                // only stops a repair that makes no progress from looping forever.
                while (collision.isRepairing && swings < 30)
                {
                    TapView(host);
                    swings++;
                    Assert.True(collision.hammer!.SceneObject.ActiveSelf || !collision.isRepairing);
                }
                Assert.False(collision.isRepairing);
                // The last swing may overshoot and is not cut back to 100: a wall at 73 goes to 98
                // after five swings and to 103 after the sixth.
                Assert.InRange(wall.condition, 100f, 105f);
                Assert.Same(wall.objectVariations[0], wall.GetComponent<MeshFilter>()!.Mesh);
                Assert.True(host.Shown(Root + "Action Pane"));
                Assert.Equal(swings, collision.hammer!.Swings);

                // Paint for walls: choose the blue wall paint and roll it on.
                Click(host, Actions + "Paint");
                Assert.True(host.Shown(Root + "Paint Shop"));
                Assert.Equal(StructurePaint.Structure.wall, ShopController.GetStructureType());
                var tiles = host.Engine.Find("UIGroup")!.Transform.Find("Paint Shop")!.Find("Paints")!.Children;
                Assert.Equal(["red", "blue", "white", "green"], tiles.Select(t => t.SceneObject.Name));
                Assert.All(tiles, t => Assert.NotNull(t.SceneObject.GetComponent<ItemToggleFields>()!.background!.Texture));
                host.Click(host.Find<Toggle>(PaintShop + "Paints/blue"));
                Assert.Equal("<color=\"lime\">Cost:</color> $100", host.Find<Label>(PaintShop + "Price").Text);
                Click(host, PaintShop + "Roll On");
                Assert.True(collision.repaintMode && collision.roller!.SceneObject.ActiveSelf);

                // Counts each rank as 1000 points, so gaining a rank during the painting does not
                // upset the difference: rank 1 with 950 plus 101 points is rank 2 with 51.
                var rankBefore = profile.rankExp + profile.rank * 1000;
                Strokes(host, 100);
                Assert.True(collision.repaintMode, "a hundred strokes do not yet cover the wall");
                // Strokes releases the mouse when it ends, so this also shows that the coat
                // carries on across separate drags. Stroke 101 finishes it.
                Strokes(host, 1);
                Assert.False(collision.repaintMode);
                Assert.True(wall.GetBlendWeight() > 1f);
                // 101 strokes at 0.1 units each use 10.1 of the paint, and each stroke also earns
                // one point of experience.
                Assert.Equal(stock + 20f - 10.1f, profile.bluePaint, 3);
                Assert.Equal(101, profile.rankExp + profile.rank * 1000 - rankBefore);
                Assert.Equal(101, collision.roller.Swings);
                Click(host, Actions + "Save");
                bluePaint = profile.bluePaint;
                // Holds the experience within the rank, not the rank number itself.
                rank = profile.rankExp;

                // Off to the map and back: the wall is as it was left.
                Click(host, Actions + "Close");
                host.Click(host.Find<Button>("HUD/Bar/Back"));
                host.WaitForScene(SceneNames.MapSelection);
                FarmFixture.Travel(host, 0);
                AssertRestored(host);
            }
            // The first host is disposed by now, so this one has to load its state from the
            // folder.
            using (var host = FarmFixture.Open(dataFolder: folder))
            {
                AssertRestored(host);
                Assert.Equal(bluePaint, PlayerProfile.Instance!.profile.bluePaint, 3);
                Assert.Equal(rank, PlayerProfile.Instance.profile.rankExp);
            }
        }
        finally
        {
            // Runs even when an assertion fails, so no test data is left behind.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Looks the wall up again because the scene has been reloaded. It checks condition, blend
    /// weight, the texture on the material and the stored paint id, so a paint that is saved but
    /// not reapplied, or the reverse, fails.
    /// </summary>
    private static void AssertRestored(Platform.Hosting.HeadlessHost host)
    {
        var wall = PropertiesOf(host, "Barn", "Walls");
        var material = wall.GetComponent<MeshRenderer>()!.Material!;
        Assert.InRange(wall.condition, 100f, 105f);
        Assert.True(material.GetFloat(Properties.BlendWeight) > 1f);
        // Matches on both structure and name, and Single requires exactly one such paint in the
        // catalogue.
        var blue = ItemDatabase.instance!.structurePaints.Single(p => p.structure == StructurePaint.Structure.wall && p.paintName == "blue");
        Assert.Same(ItemDatabase.TextureOf(blue), material.GetTexture(Properties.BlendTex));
        Assert.Equal(blue.id, host.Engine.Prefs.GetInt(Properties.TexturePrefix + wall.KeySuffix()));
    }
}
