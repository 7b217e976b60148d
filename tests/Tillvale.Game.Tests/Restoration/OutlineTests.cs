/*
 * Follows an outline from the player's aim to the finished picture. Placing the player in front of
 * a piece puts that piece's outline into the engine's outline list, which the first tests read
 * directly; the last test runs the eye's OutlineRender and inspects the draw commands it queues.
 * Outlines reach farther than the Use action, so a piece can be outlined while Use only answers
 * with a note. Most distances are measured outwards from a building's side wall, so the ground
 * before that wall has to be clear.
 */
using System.Numerics;
using Tillvale.Game.Farmstead;
using Tillvale.Game.Visuals;
using Tillvale.Game.Tests.Farm;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using static Tillvale.Game.Tests.Restoration.RestorationFixture;

namespace Tillvale.Game.Tests.Restoration;

public class OutlineTests
{
    /// <summary>A building with open ground for sixty metres out from its side wall.</summary>
    private static string OpenBuilding(Platform.Hosting.HeadlessHost host) =>
        host.Engine.Find(FarmsteadObjects.BuildingsName)!.Transform.Children.First(b =>
        {
            // Casts a ray from sixty metres out back to the wall point and accepts the building
            // only if its own walls are hit first. The length of 61 leaves a metre to spare, so
            // the wall at the very end of the ray is not missed.
            var (p, o) = SideWall(host, b.SceneObject.Name);
            var from = p + o * 60f;
            return PhysicsWorld.Of(host.Engine).Raycast(new Ray(from, Vector3.Normalize(p - from)), out var hit, 61f, hitTriggers: false)
                && hit.SceneObject == b.Find("Walls")!.SceneObject;
        }).SceneObject.Name;

    [Fact]
    public void TheAimedPieceIsOutlinedWithinFiftyMetresTheNearerOfTwoOnlyAndNotOnceTheViewTurnsAway()
    {
        using var host = FarmFixture.Open();
        var engine = host.Engine;
        var building = OpenBuilding(host);
        var wall = PropertiesOf(host, building, "Walls");
        var (point, outward) = SideWall(host, building);
        // Reads the live list on each call, so it can be asked again after every move.
        bool Outlined() => Graphics.Of(engine).Outlines.Contains(wall.outline!);

        // 40 and 60 metres lie on either side of the fifty metre limit. Single also shows that
        // nothing else in the scene is outlined along with the wall.
        StandFacing(host, point, outward, 40f);
        Assert.True(Outlined());
        Assert.Single(Graphics.Of(engine).Outlines);

        StandFacing(host, point, outward, 60f);
        Assert.False(Outlined());
        Assert.Empty(Graphics.Of(engine).Outlines);

        StandFacing(host, point, outward, 5f);
        Assert.True(Outlined());
        // From 5 metres out, the new aim lies 10 metres out and 10 to the side, that is 5 farther
        // away from the wall, so the player now looks away from it.
        Face(host, point + outward * 10f + Vector3.Cross(outward, Vector3.UnitY) * 10f);
        Assert.False(Outlined());

        // In front of the barn's gate: the gate, not the back wall behind it.
        var gate = PropertiesOf(host, "Barn", "Gate");
        // This is the gate's own transform, needed because the variation's bounds are used as
        // local coordinates of the gate.
        var barn = gate.Transform;
        var bounds = gate.objectVariations[0].Bounds;
        // Picks a point three quarters of the way across the gate, so bounds from -2 to 2 would
        // give x = 1, on its front face at a height of 1.65.
        var front = barn.TransformPoint(new Vector3(bounds.Min.X * 0.25f + bounds.Max.X * 0.75f, 1.65f, bounds.Max.Z));
        // The gate's local Z axis turned into the world is the way its front faces, so the player
        // stands outside, with the back wall farther along the same line.
        StandFacing(host, front, Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, barn.Rotation)), 6f);
        Assert.Equal([gate.outline!], Graphics.Of(engine).Outlines);
    }

    [Fact]
    public void UseOnAnOutlinedPieceOutOfReachSaysWalkCloserAndActsOnNothingNotEvenTheLastTarget()
    {
        using var host = FarmFixture.Open();
        var building = OpenBuilding(host);
        var wall = PropertiesOf(host, building, "Walls");
        var (point, outward) = SideWall(host, building);
        const string note = Root + "Walk Closer";
        // The key and the on-screen button must behave alike. Both rounds share one host, so each
        // has to leave the panes closed for the next.
        foreach (var use in new Action[] { () => host.PressKey(Platform.Input.Key.E), () => Click(host, Use) })
        {
            // Standing close first makes the wall the current target. The step back to 20 metres
            // then shows that Use does not act on that remembered target.
            StandFacing(host, point, outward, 3f);
            Assert.Same(wall.SceneObject, Collision(host).target);
            StandFacing(host, point, outward, 20f);
            Assert.Contains(wall.outline!, Graphics.Of(host.Engine).Outlines);
            use();
            Assert.True(host.Shown(note));
            Assert.Equal("Walk closer", host.Find<Platform.Interface.Label>(note + "/Text").Text);
            Assert.False(host.Shown(Root + "Action Pane"));
            Assert.False(host.Shown(Root + "Status Pane"));
            // Turns the note's duration into frames and adds five to spare: 2 seconds at 0.05 a
            // frame would make 45 steps.
            host.Step((int)(WorkNote.Seconds / host.FrameTime) + 5);
            Assert.False(host.Shown(note));

            // The same input within reach opens the action pane, so distance alone caused the
            // note.
            StandFacing(host, point, outward, 3f);
            use();
            Assert.False(host.Shown(note));
            Assert.True(host.Shown(Root + "Action Pane"));
            Click(host, Actions + "Close");
        }
    }

    [Fact]
    public void TheEyeLaysTheAimedPiecesOutlineOverItsPictureFromAMaskOfThatPieceAlone()
    {
        using var host = FarmFixture.Open();
        var engine = host.Engine;
        var eye = Eye(host);
        var step = eye.GetComponent<OutlineRender>()!;
        var wall = PropertiesOf(host, "Barn", "Walls");
        var (point, outward) = SideWall(host, "Barn");
        StandFacing(host, point, outward, 20f);
        Assert.True(step.HasWork);
        var mask = step.TempCam!;
        // The mask camera stays disabled, so it draws only when the overlay step asks for it by
        // command.
        Assert.False(mask.Enabled);

        var (width, height) = ((int)host.Input.ScreenSize.X, (int)host.Input.ScreenSize.Y);
        // Empties the queue and drops the result, so the next take holds only what this one
        // overlay call adds.
        Graphics.Of(engine).TakeCommands();
        step.OnRenderOverlay(width, height);
        var commands = Graphics.Of(engine).TakeCommands();
        Assert.Equal(3, commands.Count);

        // The mask: outlined objects only, flat on black, from the eye, at half the picture's size.
        var render = Assert.IsType<RenderCameraCommand>(commands[0]);
        Assert.Same(mask, render.Camera);
        Assert.Same(Shader.Silhouette, render.Replacement);
        // Halving is in whole pixels, so an odd size rounds down. A single channel is enough for a
        // flat silhouette.
        Assert.Equal((width / 2, height / 2, RenderTextureFormat.R8), (render.Target.Width, render.Target.Height, render.Target.Format));
        Assert.True(mask.OutlinedOnly);
        Assert.Equal((CameraClearFlags.SolidColor, Color.Black), (mask.ClearFlags, mask.ClearColor));
        Assert.Equal(eye.Transform.Position, mask.Transform.Position);
        Assert.Equal(OutlineMode.Mask, wall.outline!.Mode);

        // Its edge in the wall's outline colour, laid over the frame, both only round the wall.
        var edge = Assert.IsType<BlitCommand>(commands[1]);
        var over = Assert.IsType<BlitCommand>(commands[2]);
        // The three commands form a chain: the mask feeds the edge, the edge's target feeds the
        // overlay, and the null destination stands for the frame itself.
        Assert.Same(render.Target, edge.Source);
        Assert.Same(Shader.OutlineEdge, edge.Material!.Shader);
        Assert.Equal(wall.outline.Color, edge.Material.Color);
        // The width is halved because the mask has half the picture's resolution; otherwise the
        // line would come out twice as thick on screen. Compared to three decimals.
        Assert.Equal(wall.outline.Width / 2f, edge.Material.GetFloat("_Width"), 3);
        Assert.Same(edge.Destination, over.Source);
        Assert.Null(over.Destination);
        Assert.Same(Shader.Overlay, over.Material!.Shader);
        var region = Assert.NotNull(over.Region);
        Assert.Equal(edge.Region, region);
        // Viewport coordinates run from 0 to 1 across the picture, as the region's do, so the
        // aimed point can be tested against it and width times height is the share of the picture
        // covered.
        var centre = eye.WorldToViewportPoint(point);
        Assert.InRange(centre.X, region.X, region.X + region.Width);
        Assert.InRange(centre.Y, region.Y, region.Y + region.Height);
        Assert.True(region.Width * region.Height < 0.9f, $"the wall twenty metres off takes the whole picture: {region}");

        // Aiming at open ground, there is nothing to lay over the picture.
        Face(host, point + outward * 10f + Vector3.Cross(outward, Vector3.UnitY) * 10f);
        // From 20 metres out the view has turned 45 degrees, so it would meet the wall's plane 20
        // metres to the side of the aimed point.
        Assert.False(step.HasWork);
    }
}
