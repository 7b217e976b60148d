/*
 * Drives RepairScript alone, on a crate and a slider built by hand in an otherwise empty scene.
 * The test follows one repair from the idle state through five one-second steps to the moment the
 * slider is hidden again.
 */
using Tillvale.Game.Machinery;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Tests.Machinery;

public class RepairScriptTests
{
    [Fact]
    public void AFiveSecondRepairFillsItsSliderStepByStepThenUntagsTheObjectAndHidesTheSlider()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("Bench", _ => []));
        host.LoadScene("Bench");
        var e = host.Engine;
        var canvas = Widgets.Canvas(e, "HUD");
        var slider = Widgets.Slider(canvas.Transform, "Progress", 0f, 5f, 0f);
        var item = e.Create("Crate");
        item.Tag = "Interactable";
        var mesh = new Mesh("crate");
        item.AddComponent<MeshFilter>().Mesh = mesh;
        var material = new Material(Shader.Standard, "crate");
        item.AddComponent<MeshRenderer>().SharedMaterial = material;
        var script = item.AddComponent<RepairScript>();
        script.progressSlider = slider;
        // Set before the first step, after which the slider shows this value and is hidden.
        script.itemCondition = 2f;
        host.Step();
        Assert.False(slider.SceneObject.ActiveSelf);
        Assert.Equal(2f, slider.Value);

        script.Repair();
        Assert.True(slider.SceneObject.ActiveSelf);
        Assert.Equal(0f, slider.Value);
        // Swapped in while the repair runs, so the check below proves that the earlier mesh is put
        // back at the end.
        item.GetComponent<MeshFilter>()!.Mesh = new Mesh("worn");
        var seen = new List<float>();
        for (var second = 0; second < 5; second++)
        {
            host.RunSeconds(1f);
            seen.Add(slider.Value);
        }
        Assert.Equal([1f, 2f, 3f, 4f, 5f], seen);
        Assert.Equal("Untagged", item.Tag);
        Assert.Same(mesh, item.GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(material, item.GetComponent<MeshRenderer>()!.SharedMaterial);
        // The full slider stays visible for a moment after the last step and is gone 0.52 seconds
        // later.
        Assert.True(slider.SceneObject.ActiveSelf);
        host.RunSeconds(0.52f);
        Assert.False(slider.SceneObject.ActiveSelf);
    }
}
