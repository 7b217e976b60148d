/*
 * Checks how a trail builds, ages, coarsens and removes the ribbon it draws behind a moving
 * object. Ribbon makes a one-object scene and returns the host and the trail; each test then moves
 * the object and steps the host, since points are only added and dropped in a frame. The caller
 * owns the host and disposes it.
 */
using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Driving;

public class TrailTests
{
    private static (HeadlessHost Host, Trail Trail) Ribbon(Action<Trail> set)
    {
        // Assigned when LoadScene runs the callback, so the settings are in place before the first
        // frame.
        Trail trail = null!;
        var host = new HeadlessHost(e => e.Scenes.Register("Ribbon", engine =>
        {
            trail = engine.Create("Mover").AddComponent<Trail>();
            trail.material = new Material(Shader.Trail);
            set(trail);
            return [1f];
        }));
        host.LoadScene("Ribbon");
        return (host, trail);
    }

    [Fact]
    public void PointsLiveTheirLifeTimeAndTheRibbonFadesAndGoesOnceEmissionStops()
    {
        var (host, trail) = Ribbon(t => t.lifeTime = 2f);
        using var _ = host;
        for (var i = 0; i < 150; i++)
        {
            trail.Transform.Position += new Vector3(0f, 0f, 0.5f);
            host.Step();
        }
        // Three seconds of travel; only the last two seconds' points are left.
        var oldest = trail.points[trail.pointCnt - 1]!;
        Assert.InRange(oldest.TimeAlive((float)host.Engine.Time.TimeSinceStart), 1.8f, 2f);
        // Each point gives two vertices and each gap between neighbours two triangles: 3 points
        // make 6 vertices and 12 indices.
        Assert.Equal(trail.pointCnt * 2, trail.mesh!.Positions.Length);
        Assert.Equal(trail.pointCnt * 6 - 6, trail.mesh.Triangles.Length);

        // Stopping is final: switched on again a frame later, the trail turns itself off.
        trail.emit = false;
        host.Step();
        trail.emit = true;
        host.Step();
        Assert.False(trail.emit);
        var ribbon = trail.trailObj!;
        // Longer than the 2 s life time, so the last point has expired and both ribbon and trail
        // can go.
        host.RunSeconds(2.5f);
        Assert.False(ribbon.IsAlive);
        Assert.True(trail.IsDestroyed);
    }

    [Fact]
    public void ALongRibbonCoarsensOnceAFrameUntilItsCountCatchesUp()
    {
        // With a life of 100 s no point expires, so the count only grows.
        var (host, trail) = Ribbon(t => t.lifeTime = 100f);
        using var _ = host;
        for (var i = 0; i < 39; i++)
        {
            trail.Transform.Position += new Vector3(0f, 0f, 2f);
            host.Step();
        }
        var (angle, distance, count) = (trail.maxAngle, trail.maxVertexDistance, trail.optimizeCount);
        Assert.True(trail.pointCnt >= 40);
        host.Step();
        Assert.Equal(count + 1, trail.optimizeCount);
        Assert.Equal(angle + trail.optimizeAngleInterval, trail.maxAngle, 4);
        Assert.Equal(distance + trail.optimizeDistanceInterval, trail.maxVertexDistance, 4);
    }

    [Fact]
    public void OneColourFadesToClearAlongTheRibbonAndTheRibbonGoesWithItsOwner()
    {
        var red = new Color(1f, 0f, 0f, 1f);
        var (host, trail) = Ribbon(t => t.colors = [red]);
        using var _ = host;
        Assert.Equal(red, trail.ColourAt(0f));
        Assert.Equal(0.5f, trail.ColourAt(0.5f).A, 3);
        Assert.Equal(0f, trail.ColourAt(1f).A, 3);
        // The ribbon is an object of its own, so it is fetched before its owner is destroyed.
        var ribbon = trail.trailObj!;
        host.Engine.Destroy(trail.SceneObject);
        host.Step();
        Assert.False(ribbon.IsAlive);
    }
}
