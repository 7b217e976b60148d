using System.Numerics;
using Tillvale.Game.Farmstead;
using Tillvale.Game.Scenes;
using Tillvale.Game.Tests.Farm;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Restoration;

/// <summary>The player on a farm walking up to its pieces and working on them through the farm's own buttons.</summary>
internal static class RestorationFixture
{
    public const string Root = "UIGroup/";
    public const string Use = Root + "Action Group/Use";
    public const string Actions = Root + "Action Pane/Buttons/";
    public const string PaintShop = Root + "Paint Shop/";

    public static SceneObject Piece(HeadlessHost host, string building, string piece) =>
        host.Engine.Find(FarmsteadObjects.BuildingsName)!.Transform.Find(building)!.Find(piece)!.SceneObject;

    public static Properties PropertiesOf(HeadlessHost host, string building, string piece) => Piece(host, building, piece).GetComponent<Properties>()!;

    public static CameraCollision Collision(HeadlessHost host) => FarmFixture.Player(host).GetComponentInChildren<CameraCollision>()!;

    public static Camera Eye(HeadlessHost host) => Collision(host).GetComponent<Camera>()!;

    /// <summary>A point of a building's right side wall at eye height, and the way out of it.</summary>
    public static (Vector3 Point, Vector3 Outward) SideWall(HeadlessHost host, string building)
    {
        var walls = Piece(host, building, "Walls");
        var bounds = walls.GetComponent<MeshFilter>()!.Mesh!.Bounds;
        var t = walls.Transform;
        var point = t.TransformPoint(new Vector3(bounds.Max.X - 0.1f, FarmScenes.StandHeight + FarmScenes.EyeHeight, (bounds.Min.Z + bounds.Max.Z) / 2f));
        var outward = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, t.Rotation));
        return (point, outward);
    }

    /// <summary>The player walks up to stand <paramref name="distance"/> metres out from <paramref name="point"/> and turns to look at it.</summary>
    public static void StandFacing(HeadlessHost host, Vector3 point, Vector3 outward, float distance)
    {
        var player = FarmFixture.Player(host);
        var at = point + new Vector3(outward.X, 0f, outward.Z) * distance;
        player.Transform.Position = new Vector3(at.X, point.Y - FarmScenes.EyeHeight + 0.3f, at.Z);
        host.Step(20);
        Face(host, point);
    }

    /// <summary>Turns the walker with its look input until the view points at <paramref name="point"/> across the ground.</summary>
    public static void Face(HeadlessHost host, Vector3 point)
    {
        var walker = FarmFixture.Player(host).GetComponent<FirstPersonWalker>()!;
        var sign = 1f;
        var last = float.MaxValue;
        for (var pass = 0; pass < 6; pass++)
        {
            var error = YawError(host, point);
            if (MathF.Abs(error) < 0.05f) break;
            if (MathF.Abs(error) > MathF.Abs(last)) sign = -sign;
            last = error;
            walker.Look.LookDelta = new Vector2(sign * error / walker.Look.XSensitivity, 0f);
            host.Step();
        }
        var pitchSign = 1f;
        var lastPitch = float.MaxValue;
        for (var pass = 0; pass < 6; pass++)
        {
            var error = PitchError(host, point);
            if (MathF.Abs(error) < 0.05f) break;
            if (MathF.Abs(error) > MathF.Abs(lastPitch)) pitchSign = -pitchSign;
            lastPitch = error;
            walker.Look.LookDelta = new Vector2(0f, pitchSign * error / walker.Look.YSensitivity);
            host.Step();
        }
        host.Step(3);
    }

    private static float PitchError(HeadlessHost host, Vector3 point)
    {
        var eye = Eye(host).Transform;
        var f = eye.Forward;
        var d = Vector3.Normalize(point - eye.Position);
        return (MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(f.Y, -1f, 1f))) / Rotations.DegToRad;
    }

    private static float YawError(HeadlessHost host, Vector3 point)
    {
        var eye = Eye(host).Transform;
        var f = eye.Forward;
        var d = point - eye.Position;
        var a = MathF.Atan2(f.X, f.Z);
        var b = MathF.Atan2(d.X, d.Z);
        var e = (b - a) / Rotations.DegToRad;
        while (e > 180f) e -= 360f;
        while (e < -180f) e += 360f;
        return e;
    }

    /// <summary>Drags the mouse over the middle of the view for <paramref name="strokes"/> frames of movement.</summary>
    public static void Strokes(HeadlessHost host, int strokes)
    {
        var centre = host.Input.ScreenSize / 2f + new Vector2(0f, 60f);
        host.Input.MoveMouse(centre);
        host.Input.PressMouse(MouseButton.Left);
        host.Step();
        for (var i = 0; i < strokes; i++)
        {
            host.Input.MoveMouse(centre + new Vector2((i % 2 == 0 ? 1 : -1) * 6f, 0f));
            host.Step();
        }
        host.Input.ReleaseMouse(MouseButton.Left);
        host.Step();
    }

    /// <summary>Taps the middle of the view, where the piece stands.</summary>
    public static void TapView(HeadlessHost host) => host.Tap(host.Input.ScreenSize / 2f);

    public static void Click(HeadlessHost host, string path) => host.Click(host.Find<Button>(path));
}
