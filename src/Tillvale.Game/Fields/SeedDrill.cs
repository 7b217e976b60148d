using System.Numerics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Fields;

/// <summary>
/// Drops single seeds from the seeder as it travels: one wherever its marker shows (over crop
/// ground with no seed there yet), and never two closer than <see cref="spacing"/>.
/// </summary>
public sealed class SeedDrill : Component
{
    public const float DefaultSpacing = 0.6f;

    public Seeder? seeder;
    public float spacing = DefaultSpacing;

    private Vector3? lastSeed;

    protected override void LateUpdate()
    {
        if (seeder is null || !seeder.validPosition || !seeder.validLocation) return;
        var at = seeder.Transform.Position;
        if (lastSeed is { } last && Vector3.DistanceSquared(last, at) < spacing * spacing) return;
        seeder.AddSkidMark();
        lastSeed = at;
    }
}
