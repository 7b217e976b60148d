/*
 * Checks who owns material values and which components a host gets to see. A renderer starts out
 * on a shared material, and reading its Material property gives it a private copy that it keeps
 * and draws with from then on. SharedMaterial reads or replaces the common one without that
 * effect, so the tests choose between the two properties on purpose. The last test follows
 * renderers, outlines and lights as they enter and leave the lists in Graphics.
 */
using System.Numerics;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void ANewMaterialStartsFromItsShadersDefaultsAndACopyStaysApart()
    {
        var blend = new Material(Shader.Blend);
        Assert.Equal(0f, blend.GetFloat("_BlendWeight"));
        Assert.Equal(Color.White, blend.GetColor("_BlendColour"));
        Assert.True(blend.HasProperty("_BlendTex"));
        Assert.False(blend.HasProperty("_Nothing"));

        var copy = new Material(blend);
        copy.SetFloat("_BlendWeight", 0.5f);
        copy.SetColor("_BlendColour", Color.Red);
        copy.SetVector("_Coordinate", Vector4.One);
        Assert.Equal(0f, blend.GetFloat("_BlendWeight"));
        Assert.Equal(Color.White, blend.GetColor("_BlendColour"));
        // The vector was set on the copy alone, so the source still reads zero, the value of a
        // vector nobody has set.
        Assert.Equal(Vector4.Zero, blend.GetVector("_Coordinate"));
        Assert.Same(blend.Shader, copy.Shader);
    }

    [Fact]
    public void ShadersAreFoundByName()
    {
        foreach (var shader in Shader.All) Assert.Same(shader, Shader.Find(shader.Name));
        Assert.Null(Shader.Find("Tillvale/Missing"));
    }

    [Fact]
    public void TintingOneObjectLeavesTheOthersThatShareItsMaterial()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Shader.Blend);
        var a = Renderer(host.Engine, "a", shared);
        var b = Renderer(host.Engine, "b", shared);

        // This read is what creates the private copy; the later read must return the same
        // instance, or the weight set here would be lost.
        var own = a.Material!;
        own.SetFloat("_BlendWeight", 1f);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Equal(0f, shared.GetFloat("_BlendWeight"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(1f, a.DrawMaterials[0].GetFloat("_BlendWeight"));

        // Assigning a shared material discards the private copy, so the next read makes a fresh
        // one.
        a.SharedMaterial = shared;
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void ACopiedObjectMakesItsOwnMaterialOnFirstUse()
    {
        using var host = new HeadlessHost();
        var template = Renderer(host.Engine, "template", new Material(Shader.Standard));
        template.Material!.Color = Color.Red;

        var copy = host.Engine.Copy(template);
        // The template already had a private material when it was copied. If the copy went on
        // using that instance, this blue would also appear on the template.
        copy.Material!.Color = Color.Blue;

        Assert.Equal(Color.Red, template.Material!.Color);
        Assert.Equal(Color.Blue, copy.Material!.Color);
    }

    [Fact]
    public void EnabledComponentsAreListedForTheHostAndLeaveWhenSwitchedOff()
    {
        using var host = new HeadlessHost();
        var graphics = Graphics.Of(host.Engine);
        var renderer = Renderer(host.Engine, "r", new Material(Shader.Standard));
        var outline = renderer.SceneObject.AddComponent<Outline>();
        var light = host.Engine.Create("sun").AddComponent<Light>();
        Assert.Contains(renderer, graphics.Renderers);
        Assert.Contains(outline, graphics.Outlines);
        Assert.Contains(light, graphics.Lights);

        // Each component leaves by another route: switched off itself, on an object made inactive,
        // and on an object destroyed. The lists are read after a step has run.
        outline.Enabled = false;
        renderer.SceneObject.SetActive(false);
        light.SceneObject.Destroy();
        host.Step();
        Assert.Empty(graphics.Renderers);
        Assert.Empty(graphics.Outlines);
        Assert.Empty(graphics.Lights);
    }

    private static MeshRenderer Renderer(Engine engine, string name, Material material)
    {
        var o = engine.Create(name);
        o.AddComponent<MeshFilter>().Mesh = new Mesh(name);
        var r = o.AddComponent<MeshRenderer>();
        // Set through SharedMaterial so that the renderer does not yet own a private copy when a
        // test begins.
        r.SharedMaterial = material;
        return r;
    }
}
