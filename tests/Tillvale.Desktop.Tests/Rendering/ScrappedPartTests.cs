using Tillvale.Desktop.Rendering;
using Tillvale.Desktop.Tests.Machinery;
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;
using Color = Raylib_cs.Color;

namespace Tillvale.Desktop.Tests.Rendering;

/// <summary>
/// A part the player scraps takes the shop's look on the machine's mesh, whose vertex alpha names each
/// surface's kind (rubber, seat cover, lamp...). The part must still hide what lies behind it: drawn over
/// two backgrounds of opposite colours, its pixels stay the same; and it must not look like itself.
/// </summary>
[Collection(ProgramWarmUpTests.Collection)]
public sealed class ScrappedPartTests() : TempFolderTests("scrapped-part")
{
    private const int Settle = 120;

    /// <summary>A channel may differ by this much between the two backgrounds (rounding), and no more.</summary>
    private const int Tolerance = 2;

    /// <summary>The fewest pixels a part covers in either view, so that there is something to judge.</summary>
    private const int PartPixels = 300;

    /// <summary>The least mean brightness (0 to 255) of a scrapped part's pixels, even on its shaded side.</summary>
    private const float ScrappedBrightness = 50f;

    private static readonly Tillvale.Platform.Rendering.Color Magenta = new(1f, 0f, 1f);
    private static readonly Tillvale.Platform.Rendering.Color Green = new(0f, 1f, 0f);

    [Fact]
    public void AScrappedPartHidesTheBackgroundBehindItWhateverItsSurfacesAre()
    {
        var data = Path.Combine(Folder, "data");
        RepairPath.Prepare(data, _ => 20f);
        using var host = new HeadlessHost(GameScenes.Register, data);
        GameWindow.Run(host, "scrapped part", renderer =>
        {
            host.Engine.Scenes.Load(SceneNames.AgrotechnicT40);
            Assert.True(GameWindow.Frames(host, () => host.Engine.Scenes.ActiveName == SceneNames.AgrotechnicT40 && SaveTractorCondition.instance is not null), "the repair scene did not open");
            GameWindow.Frames(host, () => false, Settle);
            // The seat is mostly cover, the wheel rubber and bare metal, the headlights lamps: each kind has its own vertex alpha.
            foreach (var name in (string[])["Seat", "Rear Right Wheel", "Headlights"])
            {
                var part = SaveTractorCondition.instance!.parts.Single(p => p.part.name == name);
                host.Tap(GameWindow.PointOn(host, part));
                GameWindow.Frames(host, () => false, Settle);
                Assert.Same(part, SaveTractorCondition.instance!.manager!.partProperty);
                                GameWindow.Press(host, "Repair UI/Part Actions/Scrap");
                Assert.True(part.part.inShop, $"the {name} was not scrapped");
                // Scrapping goes back to the whole machine; then the player picks the part again to look closer.
                GameWindow.Frames(host, () => false, Settle);
                HidesTheBackground(host, renderer, part, $"the machine with its {name} scrapped");
                host.Tap(GameWindow.PointOn(host, part));
                GameWindow.Frames(host, () => false, Settle);
                HidesTheBackground(host, renderer, part, $"the scrapped {name} close up");
                LooksScrapped(LookOf(host, renderer, part), name);
                GameWindow.Press(host, "Repair UI/Part Actions/Machine View");
                GameWindow.Frames(host, () => false, Settle);
            }
        });
    }

    /// <summary>
    /// Draws the view over a plain magenta background and over a plain green one, and once more without
    /// the part: where the part is drawn, the two backgrounds must not show.
    /// </summary>
    private static void HidesTheBackground(HeadlessHost host, RaylibRenderer renderer, PartProperty part, string view)
    {
        var camera = Camera.Main(host.Engine)!;
        var (flags, clear) = (camera.ClearFlags, camera.ClearColor);
        var partRenderer = part.GetComponent<MeshRenderer>()!;
        try
        {
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.ClearColor = Magenta;
            var overMagenta = GameWindow.Draw(host, renderer).Pixels;
            camera.ClearColor = Green;
            var overGreen = GameWindow.Draw(host, renderer).Pixels;
            camera.ClearColor = Magenta;
            partRenderer.Enabled = false;
            var without = GameWindow.Draw(host, renderer).Pixels;
            partRenderer.Enabled = true;

            var covered = 0;
            var showing = 0;
            for (var i = 0; i < overMagenta.Length; i++)
            {
                if (Near(overMagenta[i], without[i])) continue;
                covered++;
                if (!Near(overMagenta[i], overGreen[i])) showing++;
            }
            Assert.True(covered >= PartPixels, $"{view}: the part covers only {covered} pixels");
            Assert.True(showing == 0, $"{view}: the background shows through {showing} of the part's {covered} pixels");
        }
        finally
        {
            (camera.ClearFlags, camera.ClearColor) = (flags, clear);
            partRenderer.Enabled = true;
        }
    }

    /// <summary>
    /// The scrapped look is a pale cover whatever the part's own colours: it once took them on, so a
    /// scrapped tyre or seat was drawn near black and read as the part itself, only darker.
    /// </summary>
    private static void LooksScrapped((float R, float G, float B) look, string name)
    {
        var brightness = (look.R + look.G + look.B) / 3f;
        Assert.True(brightness >= ScrappedBrightness, $"the scrapped {name} is drawn dark ({look}), not in the shop's pale look");
    }

    /// <summary>The mean colour of the pixels the part covers in the view: those that change when it is not drawn.</summary>
    private static (float R, float G, float B) LookOf(HeadlessHost host, RaylibRenderer renderer, PartProperty part)
    {
        var partRenderer = part.GetComponent<MeshRenderer>()!;
        var with = GameWindow.Draw(host, renderer).Pixels;
        partRenderer.Enabled = false;
        var without = GameWindow.Draw(host, renderer).Pixels;
        partRenderer.Enabled = true;
        var (r, g, b, n) = (0f, 0f, 0f, 0);
        for (var i = 0; i < with.Length; i++)
        {
            if (Near(with[i], without[i])) continue;
            (r, g, b, n) = (r + with[i].R, g + with[i].G, b + with[i].B, n + 1);
        }
        Assert.True(n >= PartPixels, $"the {part.part.name} covers only {n} pixels");
        return (r / n, g / n, b / n);
    }

    private static bool Near(Color a, Color b) =>
        Math.Abs(a.R - b.R) <= Tolerance && Math.Abs(a.G - b.G) <= Tolerance && Math.Abs(a.B - b.B) <= Tolerance;
}
