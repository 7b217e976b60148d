/*
 * Casts rays at each part's pick box from a grid of orbit camera positions and fails with the
 * names of the parts that no ray reaches first. It runs once per model in
 * SceneController.RepairScenes, so a new machine is covered as soon as it is listed there.
 */
using System.Numerics;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Machinery;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Machinery;

public class MachinePickingTests
{
    public static TheoryData<string> Models => new(SceneController.RepairScenes.Keys);

    /// <summary>
    /// Every part can be tapped from some place the orbit camera reaches: no part hides wholly inside
    /// another's pick box, or the player could never inspect or repair it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Models))]
    public void EveryPartCanBePickedFromSomeOrbitView(string model)
    {
        using var host = RepairFixture.Open(SceneController.RepairSceneOf(model));
        var world = PhysicsWorld.Of(host.Engine);
        var orbit = RepairFixture.Inspection.tractorOrbit!;
        var pivot = orbit.target!.Position;
        var hidden = new List<string>();
        foreach (var part in RepairFixture.Keeper.parts)
        {
            var bounds = part.GetComponent<BoxCollider>()!.Bounds;
            var seen = false;
            for (var view = 0; view < 12 * 4 && !seen; view++)
            {
                var yaw = view % 12 * 30f * Rotations.DegToRad;
                // Integer division gives four heights, 10 degrees inside both limits: limits of 0
                // and 80 would give 10, 30, 50 and 70.
                var pitch = (orbit.yMinLimit + 10f + view / 12 * (orbit.yMaxLimit - orbit.yMinLimit - 20f) / 3f) * Rotations.DegToRad;
                var eye = pivot + new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * orbit.distance;
                for (var i = 0; i < 27 && !seen; i++)
                {
                    // Counts i in base 3 to visit 27 points at 10, 50 and 90 percent of the box
                    // along each axis, clear of its faces.
                    var point = bounds.Min + (bounds.Max - bounds.Min) * (new Vector3(i % 3, i / 3 % 3, i / 9) * 0.4f + new Vector3(0.1f));
                    seen = world.Raycast(new Ray(eye, point - eye), out var hit) && hit.SceneObject == part.SceneObject;
                }
            }
            if (!seen) hidden.Add(part.part.name);
        }
        Assert.Empty(hidden);
    }
}
