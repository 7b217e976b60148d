/*
 * Builds a ribbon mesh on a separate scene object that Start creates, from a list of recorded
 * poses kept newest first. Each Update drops aged points from the tail, loosens the spacing if
 * many remain, then either lays a new point or moves the head along with the object. While
 * emitting, the mesh is rebuilt from the points every frame; afterwards its shape stays as last
 * built and only the material's tint alpha sinks until the ribbon is removed. Start has to run
 * first, as it makes the mesh and material the later steps use.
 */
using System.Numerics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using Color = Tillvale.Platform.Rendering.Color;

namespace Tillvale.Game.Driving;

/// <summary>
/// A fading ribbon behind its object: points are laid as it moves and turns, each lives
/// <see cref="lifeTime"/> seconds with its colour and width changing over its life. Once emission
/// stops the ribbon fades out and removes itself; long ribbons lay their points further apart.
/// </summary>
public sealed class Trail : Component
{
    public const string TintProperty = "_TintColor";
    public const string TrailName = "Trail";
    public const int StartPoints = 100;
    public const int GrowBy = 50;

    public Material? material;
    public Material? instanceMaterial;
    public bool emit = true;
    public bool emittingDone;
    public float lifeTime = 1f;
    public float lifeTimeRatio = 1f;
    public float fadeOutRatio;
    public Color[] colors = [];
    public float[] widths = [];
    public float maxAngle = 2f;
    public float minVertexDistance = 0.1f;
    public float maxVertexDistance = 1f;
    public float optimizeAngleInterval = 0.1f;
    public float optimizeDistanceInterval = 0.05f;
    public int optimizeCount = 30;
    public SceneObject? trailObj;
    public Mesh? mesh;
    /// <summary>
    /// Slots 0 to pointCnt - 1 are filled, newest first; slot 0 is the moving head and the last
    /// filled slot is the oldest.
    /// </summary>
    public Point?[] points = new Point?[StartPoints];
    public int pointCnt;

    /// <summary>One point of the ribbon: when and where it was laid.</summary>
    public sealed class Point
    {
        public float timeCreated;
        public Vector3 position;
        public Quaternion rotation;

        public float TimeAlive(float now) => now - timeCreated;
    }

    private float Now => (float)Engine.Time.TimeSinceStart;

    protected override void Start()
    {
        trailObj = Engine.Create(TrailName);
        mesh = new Mesh(TrailName) { Dynamic = true };
        trailObj.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = trailObj.AddComponent<MeshRenderer>();
        // A separate material instance, so that lowering the tint in Fade leaves the assigned
        // material alone.
        instanceMaterial = new Material(material ?? new Material(Shader.Trail));
        var alpha = instanceMaterial.GetColor(TintProperty).A;
        // A tint with zero alpha gets ratio 1, which avoids dividing by zero.
        fadeOutRatio = alpha > 0f ? 1f / alpha : 1f;
        renderer.SharedMaterial = instanceMaterial;
    }

    protected override void Update()
    {
        // Stopping is one-way: once an Update sees emit false, emittingDone holds it false even if
        // it is set to true again.
        if (!emit) emittingDone = true;
        if (emittingDone) emit = false;
        var now = Now;
        // Ages only grow towards the tail, so the walk from the oldest point can stop at the first
        // one still alive.
        for (var i = pointCnt - 1; i >= 0; i--)
        {
            if (points[i] is { } p && p.TimeAlive(now) <= lifeTime) break;
            points[i] = null;
            pointCnt--;
        }
        // The threshold rises with each loosening, so a steady 33 points against 30 loosen three
        // times, taking maxAngle from 2 to 2.3, and then stop. The values are not lowered again.
        if (pointCnt > optimizeCount)
        {
            optimizeCount++;
            maxAngle += optimizeAngleInterval;
            maxVertexDistance += optimizeDistanceInterval;
        }
        if (emit)
        {
            // Two points are needed: the head that follows the object and a fixed one in slot 1 to
            // measure from.
            if (pointCnt == 0)
            {
                InsertPoint();
                InsertPoint();
            }
            else if (pointCnt == 1) InsertPoint();
            // Measured from slot 1 because slot 0 moves with the object. With the starting values,
            // a move of 0.1 or less lays nothing, one over 1 always lays a point, and one between
            // does so only after a turn of more than 2 degrees.
            var d2 = Vector3.DistanceSquared(points[1]!.position, Transform.Position);
            if (d2 > minVertexDistance * minVertexDistance
                && (d2 > maxVertexDistance * maxVertexDistance || Angle(Transform.Rotation, points[1]!.rotation) > maxAngle))
                InsertPoint();
            else Refresh(points[0]!);
        }
        var renderer = trailObj?.GetComponent<MeshRenderer>();
        if (pointCnt < 2)
        {
            if (renderer is not null) renderer.Enabled = false;
            // A faded ribbon whose points have all aged away has nothing left to show.
            if (!emit) Remove();
            return;
        }
        if (renderer is not null) renderer.Enabled = true;
        lifeTimeRatio = 1f / lifeTime;
        if (emit) Rebuild(now);
        else Fade();
    }

    /// <summary>Shifts every point one slot back and lays a new one at the object's pose in slot 0.</summary>
    public void insertPoint() => InsertPoint();

    private void InsertPoint()
    {
        if (pointCnt >= points.Length) Array.Resize(ref points, points.Length + GrowBy);
        // Runs from the back so no point is overwritten before it is copied. Slot 0 then needs a
        // new Point, since slots 0 and 1 share one object after the shift.
        for (var i = pointCnt; i > 0; i--) points[i] = points[i - 1];
        points[0] = new Point();
        Refresh(points[0]!);
        pointCnt++;
    }

    private void Refresh(Point p)
    {
        p.position = Transform.Position;
        p.rotation = Transform.Rotation;
        p.timeCreated = Now;
    }

    /// <summary>
    /// The absolute value is taken because a quaternion and its negative are the same rotation; the
    /// clamp keeps rounding from giving Acos a value above 1, which would yield NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 2f / Rotations.DegToRad;

    private void Rebuild(float now)
    {
        if (mesh is null) return;
        var n = pointCnt;
        var vertices = new Vector3[n * 2];
        var colours = new Color[n * 2];
        var uvs = new Vector2[n * 2];
        // Each pair of neighbouring points makes two triangles, so 3 points give 6 vertices and 12
        // indices.
        var triangles = new int[n * 6 - 6];
        var newest = points[0]!.TimeAlive(now);
        var span = points[n - 1]!.TimeAlive(now) - newest;
        for (var j = 0; j < n; j++)
        {
            var p = points[j]!;
            var t = p.TimeAlive(now) * lifeTimeRatio;
            var colour = ColourAt(t);
            var w = WidthAt(t);
            var up = Vector3.Transform(new Vector3(0f, w / 2f, 0f), p.rotation);
            vertices[2 * j] = p.position + up;
            vertices[2 * j + 1] = p.position - up;
            colours[2 * j] = colours[2 * j + 1] = colour;
            // Runs from 0 at the head to 1 at the tail by age; when all points were laid in the
            // same frame the span is 0 and so is s.
            var s = span > 0f ? (p.TimeAlive(now) - newest) / span : 0f;
            uvs[2 * j] = new Vector2(s, 0f);
            uvs[2 * j + 1] = new Vector2(s, 1f);
            if (j == 0) continue;
            // Joins this point to the one before it: j = 1 gives the triangles 0, 1, 2 and 3, 2,
            // 1.
            var k = (j - 1) * 6;
            triangles[k] = 2 * j - 2;
            triangles[k + 1] = 2 * j - 1;
            triangles[k + 2] = 2 * j;
            triangles[k + 3] = 2 * j + 1;
            triangles[k + 4] = 2 * j;
            triangles[k + 5] = 2 * j - 1;
        }
        mesh.Positions = vertices;
        mesh.Colors = colours;
        mesh.Uvs = uvs;
        mesh.Triangles = triangles;
        mesh.MarkChanged();
    }

    /// <summary>The colour at a point's life fraction: white, or the one colour, fading to clear; or along the list.</summary>
    public Color ColourAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return colors.Length switch
        {
            0 => Color.Lerp(Color.White, Color.White.WithAlpha(0f), t),
            1 => Color.Lerp(colors[0], colors[0].WithAlpha(0f), t),
            2 => Color.Lerp(colors[0], colors[1], t),
            _ => Piecewise(colors.Length, t, (a, b, f) => Color.Lerp(colors[a], colors[b], f)),
        };
    }

    public float WidthAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return widths.Length switch
        {
            0 => 1f,
            1 => widths[0],
            2 => widths[0] + (widths[1] - widths[0]) * t,
            _ => Piecewise(widths.Length, t, (a, b, f) => widths[a] + (widths[b] - widths[a]) * f),
        };
    }

    /// <summary>
    /// Needs a count of at least 2 and t from 0 to 1. With 3 entries, t = 0.75 gives at = 1.5,
    /// halfway between entries 1 and 2; at t = 1 the Min keeps a at 1 with fraction 1, so the last
    /// entry is reached without overrunning.
    /// </summary>
    private static T Piecewise<T>(int count, float t, Func<int, int, float, T> between)
    {
        var at = t * (count - 1);
        var a = Math.Min((int)at, count - 2);
        return between(a, a + 1, at - a);
    }

    /// <summary>A ribbon whose owner goes (an implement taken off) goes with it rather than hanging in the air.</summary>
    protected override void OnDestroy() => Engine.Destroy(trailObj);

    private void Fade()
    {
        // Without a material nothing fades, and the ribbon goes once Update finds fewer than two
        // points alive.
        if (instanceMaterial is null) return;
        var tint = instanceMaterial.GetColor(TintProperty);
        var alpha = tint.A - fadeOutRatio * lifeTimeRatio * Engine.Time.DeltaTime;
        if (alpha > 0f)
        {
            instanceMaterial.SetColor(TintProperty, tint.WithAlpha(alpha));
            return;
        }
        Remove();
    }

    private void Remove()
    {
        Engine.Destroy(trailObj);
        Destroy();
    }
}
