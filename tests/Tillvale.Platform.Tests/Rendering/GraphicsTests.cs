/*
 * Checks the rendering requests that game code queues for a host to carry out, without drawing a
 * pixel. Blits and camera renders become commands kept per engine, and TakeCommands hands them
 * over and leaves the queue empty, so a test reads them once after making its requests. Further
 * tests cover the pixel area of a brush stroke, the choice of the main camera and the pool of
 * temporary targets, which is shared and not tied to an engine.
 */
using System.Numerics;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Tests.Rendering;

public class GraphicsTests
{
    [Fact]
    public void ACopyKeepsTheMaterialValuesOfTheMomentItWasAskedFor()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(64, 64);
        var brush = new Material(Shader.SplatBrush);
        brush.SetVector("_Coordinate", new Vector4(0.25f, 0.5f, 0, 0));
        Graphics.Blit(host.Engine, null, target, brush);
        // The same material is changed while the first request is still waiting. If a command kept
        // a reference instead of the values, both would report 0.75.
        brush.SetVector("_Coordinate", new Vector4(0.75f, 0.5f, 0, 0));
        Graphics.Blit(host.Engine, null, target, brush);

        var commands = Graphics.Of(host.Engine).TakeCommands().Cast<BlitCommand>().ToList();
        Assert.Equal([0.25f, 0.75f], commands.Select(c => c.Material!.GetVector("_Coordinate").X));
        Assert.Empty(Graphics.Of(host.Engine).TakeCommands());
    }

    /// <summary>Strokes on a 64 × 32 image, in viewport units, and the pixel columns and rows they cover, a pixel over each side (all 0: none).</summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.0625f, 27, 37, 13, 19)]
    [InlineData(0.3f, 0.3f, 0.3f, 0.3f, 0.01f, 17, 21, 8, 11)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.375f, 0.0625f, 11, 53, 9, 19)]
    [InlineData(0.96875f, 0.03125f, 0.9375f, 0.5f, 0.0625f, 55, 64, 0, 19)]
    [InlineData(-0.25f, 1.5f, -0.125f, 1.25f, 0.0625f, 0, 0, 0, 0)]
    public void AStrokesRectangleIsItsWholePixelsGrownByTheBrushAndClippedToTheImage(
        float fromX, float fromY, float toX, float toY, float radius, int x0, int x1, int y0, int y1)
    {
        // In the first case the centre is pixel (32, 16) and the radius covers 0.0625 × 64 = 4
        // columns but 2 rows. That spans 28 to 36 and 14 to 18, and one more pixel on each side
        // gives 27 to 37 and 13 to 19. In the second, 18.56 to 19.84 first widens to the whole
        // pixels 18 to 20.
        var rect = ViewportRect.AroundStroke(new Vector2(fromX, fromY), new Vector2(toX, toY), radius, 64, 32);
        // A right edge of 0 marks a stroke that lies wholly outside the image, for which the
        // result is null and not an empty rectangle.
        if (x1 == 0)
        {
            Assert.Null(rect);
            return;
        }
        var r = Assert.NotNull(rect);
        // The rectangle is in fractions of the image, so it is scaled back to pixels and rounded
        // to absorb floating-point error.
        Assert.Equal((x0, x1, y0, y1), ((int)MathF.Round(r.X * 64), (int)MathF.Round((r.X + r.Width) * 64), (int)MathF.Round(r.Y * 32), (int)MathF.Round((r.Y + r.Height) * 32)));
    }

    [Fact]
    public void TheMainCameraIsTheFirstEnabledTaggedCameraOfTheSceneThenOfTheKeptObjects()
    {
        using var host = new HeadlessHost();
        Camera Add(string name, bool tagged)
        {
            var o = host.Engine.Create(name);
            if (tagged) o.Tag = Camera.MainCameraTag;
            return o.AddComponent<Camera>();
        }
        // Created before the others, so it would win if creation order alone decided. Being kept
        // across loads puts it behind the scene's cameras.
        var kept = Add("kept", tagged: true);
        host.Engine.KeepAcrossLoads(kept.SceneObject);
        Add("untagged", tagged: false);
        var off = Add("off", tagged: true);
        off.Enabled = false;
        var first = Add("first", tagged: true);
        var second = Add("second", tagged: true);

        Assert.Same(first, Camera.Main(host.Engine));
        first.SceneObject.SetActive(false);
        Assert.Same(second, Camera.Main(host.Engine));
        second.Enabled = false;
        Assert.Same(kept, Camera.Main(host.Engine));
        // This camera is older than the two switched off above and belongs to the scene, so
        // enabling it takes the role back from the kept one.
        off.Enabled = true;
        Assert.Same(off, Camera.Main(host.Engine));
        kept.Enabled = false;
        off.SceneObject.Tag = "Untagged";
        Assert.Null(Camera.Main(host.Engine));
    }

    [Fact]
    public void ACameraRendersOnRequestOnlyIntoATarget()
    {
        using var host = new HeadlessHost();
        var main = host.Engine.Create("main").AddComponent<Camera>();
        main.Transform.Position = new Vector3(1, 2, 3);
        main.FieldOfView = 40f;
        main.CullingMask = 1 << 9;
        var temp = host.Engine.Create("temp").AddComponent<Camera>();
        temp.Enabled = false;

        // With no target texture there is nothing to render into, so the request is dropped
        // without a command.
        temp.Render();
        Assert.Empty(Graphics.Of(host.Engine).TakeCommands());

        temp.CopyFrom(main);
        temp.TargetTexture = new RenderTexture(32, 16, RenderTextureFormat.R8, hasDepth: false);
        temp.RenderWithShader(Shader.Silhouette);
        var command = Assert.IsType<RenderCameraCommand>(Assert.Single(Graphics.Of(host.Engine).TakeCommands()));
        Assert.Same(Shader.Silhouette, command.Replacement);
        Assert.Equal((40f, 1 << 9, new Vector3(1, 2, 3)), (temp.FieldOfView, temp.CullingMask, temp.Transform.Position));
        Assert.Equal(new Vector2(32, 16), temp.PixelSize);
        // A disabled camera can still render on request, but it must stay out of the list of
        // cameras the host draws by itself.
        Assert.DoesNotContain(temp, Graphics.Of(host.Engine).Cameras);
    }

    [Fact]
    public void TemporaryTargetsAreReusedOnceGivenBack()
    {
        var a = RenderTexture.GetTemporary(17, 9);
        RenderTexture.ReleaseTemporary(a);
        var b = RenderTexture.GetTemporary(17, 9);
        // The pooled target is already out again as b, so a request of the same size has to create
        // a new one.
        var c = RenderTexture.GetTemporary(17, 9);
        Assert.Same(a, b);
        Assert.NotSame(b, c);
        // Releasing a target before giving it back must keep it out of the pool, or a later caller
        // would receive a dead texture.
        c.Release();
        RenderTexture.ReleaseTemporary(c);
        Assert.NotSame(c, RenderTexture.GetTemporary(17, 9));
    }

    [Fact]
    public void RequestsNobodyTakesDoNotPileUpWithoutEnd()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(8, 8);
        for (var i = 0; i < 10_000; i++) Graphics.Blit(host.Engine, null, target);
        // The upper bound shows that old or new requests are dropped at some limit; the lower
        // bound shows that reaching it does not leave the queue empty.
        Assert.InRange(Graphics.Of(host.Engine).TakeCommands().Count, 1, 5000);
    }
}
