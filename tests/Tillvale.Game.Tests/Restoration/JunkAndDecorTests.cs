/*
 * Plays the clean-up of a farm: junk is sold from its pane and decor levels are bought from the
 * control group, with cash, scene objects and stored preferences checked after each step. Leaving
 * for the map and travelling back then shows that the result is restored from the store, and for
 * the right farm only. Farm numbers passed to the fixture start at zero, so 1 is the farm whose
 * junk keys end in "Farm02" and whose decor entry is "farm2level". Objects are looked up again
 * after each trip, because the farm scene is loaded anew.
 */
using System.Numerics;
using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Game.Tests.Farm;
using Tillvale.Game.Tests.Visuals;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using static Tillvale.Game.Tests.Restoration.RestorationFixture;

namespace Tillvale.Game.Tests.Restoration;

public class JunkAndDecorTests
{
    /// <summary>
    /// Sold junk is switched off rather than removed, so inactive objects are searched too.
    /// Requiring an ObjectSale skips others of the same name, and Single fails if none or several
    /// remain.
    /// </summary>
    private static SceneObject Junk(HeadlessHost host, string name) =>
        host.Engine.AllObjects(includeInactive: true).Single(o => o.Name == name && o.GetComponent<ObjectSale>() is not null);

    /// <summary>
    /// The way back passes through the map scene, so what the farm shows afterwards comes from
    /// stored state and not from objects left in memory.
    /// </summary>
    private static void ToMapAndBack(HeadlessHost host, int farm)
    {
        host.Click(host.Find<Button>("HUD/Bar/Back"));
        host.WaitForScene(SceneNames.MapSelection);
        FarmFixture.Travel(host, farm);
    }

    [Fact]
    public void JunkSoldForThirtyFiveRaisesCashByExactlyThatAndStaysGoneOnItsFarmOnly()
    {
        using var host = FarmFixture.Open(1);
        foreach (var place in host.Engine.Find(FarmsteadObjects.JunkPlacesName)!.Transform.Children)
            Assert.NotNull(place.Children.Single().SceneObject.GetComponent<ObjectSale>());
        var junk = Junk(host, "Tin Pile");
        Assert.Equal(35f, junk.GetComponent<ObjectSale>()!.saleable!.cost);
        // Aims a little above the junk's base. The direction runs level from the junk towards the
        // world's origin, so junk at x = 10, z = 0 is viewed from the side (-1, 0, 0). Junk
        // exactly at the origin would give no usable direction.
        var at = junk.Transform.Position + new Vector3(0f, 0.3f, 0f);
        var outward = Vector3.Normalize(new Vector3(-at.X, 0f, -at.Z));
        StandFacing(host, at, outward, 3f);
        Assert.Same(junk, Collision(host).target);
        Assert.True(junk.GetComponent<ObjectSale>()!.outline!.Enabled);

        var profile = PlayerProfile.Instance!.profile;
        // The starting cash is taken as found, so the checks measure only the gain of 35.
        var cash = profile.cash;
        Click(host, Use);
        Assert.True(host.Shown(Root + "Sale Pane"));
        // The first sale pane of the game brings the guide's page on selling: read it and go on.
        host.CloseGuide();
        Assert.Equal("$35", host.Find<Label>(Root + "Sale Pane/Price").Text);
        Click(host, Root + "Sale Pane/Sell");
        Assert.Equal(cash + 35f, profile.cash);
        Assert.False(junk.ActiveSelf);
        // The key joins the prefix, the object's name and the farm, which keeps a "Tin Pile" on
        // another farm independent of this one.
        Assert.Equal(1, host.Engine.Prefs.GetInt(ObjectSale.KeyPrefix + "Tin PileFarm02"));

        // Back on the same farm the pile stays hidden and is not paid for twice; on farm 3 the
        // pile of the same name is still there.
        ToMapAndBack(host, 1);
        Assert.False(Junk(host, "Tin Pile").ActiveSelf);
        Assert.Equal(cash + 35f, PlayerProfile.Instance!.profile.cash);
        ToMapAndBack(host, 3);
        Assert.True(Junk(host, "Tin Pile").ActiveSelf);
    }

    [Fact]
    public void DecorLevelsAreBoughtForAThousandOneAtATimeUpToTheLastAndKeptPerFarm()
    {
        using var host = FarmFixture.Open();
        // Each number is the index of the last level bought: -1 for none, 0 for the first and 2
        // for all three.
        const string fresh = "{\"farm1level\":-1,\"farm2level\":-1,\"farm3level\":-1,\"farm4level\":-1}";
        Assert.Equal(fresh, host.Engine.Prefs.GetString(DecorManager.DECORKEY, ""));
        var levels = host.Engine.FindFirst<DecorManager>()!.decorLeveledObjects;
        Assert.Equal(3, levels.Length);
        Assert.All(levels, l => Assert.False(l.ActiveSelf));
        var profile = PlayerProfile.Instance!.profile;
        var farm = FarmFixture.Manager.farmProfile;
        var value = farm.value;
        Assert.Equal(Game.Economy.Money.Format(value), host.Find<Label>(Root + "Control Group/Decor/Value").Text);

        // One short of the price: nothing is charged and no level appears.
        profile.cash = 999f;
        Click(host, Root + "Control Group/Decor/Decorate");
        Assert.Equal(999f, profile.cash);
        Assert.False(levels[0].ActiveSelf);

        // Exactly 1000 is enough here, unlike a farm on the map, which needs more cash than its
        // price.
        profile.cash = 1000f;
        Click(host, Root + "Control Group/Decor/Decorate");
        Assert.Equal(0f, profile.cash);
        // The first level costs 1000 but raises the farm's worth by 500.
        Assert.Equal(value + 500f, farm.value);
        Assert.Equal([true, false, false], levels.Select(l => l.ActiveSelf));
        // Two more levels take 2000 from 5000, leaving 3000.
        profile.cash = 5000f;
        Click(host, Root + "Control Group/Decor/Decorate");
        Click(host, Root + "Control Group/Decor/Decorate");
        Assert.All(levels, l => Assert.True(l.ActiveSelf));
        // The button goes away with the last level, which is why the next purchase attempt calls
        // UnlockLevel directly.
        Assert.False(host.Shown(Root + "Control Group/Decor/Decorate"));
        Assert.Equal(3000f, profile.cash);

        // With every level bought nothing more is charged.
        host.Engine.FindFirst<DecorManager>()!.UnlockLevel();
        Assert.Equal(3000f, profile.cash);
        Assert.Equal("{\"farm1level\":2,\"farm2level\":-1,\"farm3level\":-1,\"farm4level\":-1}", host.Engine.Prefs.GetString(DecorManager.DECORKEY, ""));

        // The second farm starts bare although the first is complete. One purchase there moves its
        // entry from -1 to 0 and must leave the first farm's 2 untouched in the shared string.
        ToMapAndBack(host, 1);
        Assert.All(host.Engine.FindFirst<DecorManager>()!.decorLeveledObjects, l => Assert.False(l.ActiveSelf));
        Click(host, Root + "Control Group/Decor/Decorate");
        ToMapAndBack(host, 0);
        Assert.All(host.Engine.FindFirst<DecorManager>()!.decorLeveledObjects, l => Assert.True(l.ActiveSelf));
        Assert.Equal("{\"farm1level\":2,\"farm2level\":0,\"farm3level\":-1,\"farm4level\":-1}", host.Engine.Prefs.GetString(DecorManager.DECORKEY, ""));
    }
}
