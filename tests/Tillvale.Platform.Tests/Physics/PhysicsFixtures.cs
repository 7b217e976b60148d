using System.Numerics;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Tests.Scenes;

namespace Tillvale.Platform.Tests.Physics;

/// <summary>Writes every contact notice it receives as "label:Hook:other".</summary>
internal sealed class ContactLog : Component
{
    public List<string> Journal = new();
    public string Label = "";

    private void Note(string hook, string other) => Journal.Add($"{Label}:{hook}:{other}");

    protected override void OnTriggerEnter(Collider other) => Note("Enter", other.Name);
    protected override void OnTriggerStay(Collider other) => Note("Stay", other.Name);
    protected override void OnTriggerExit(Collider other) => Note("Exit", other.Name);
    protected override void OnCollisionEnter(Collision collision) => Note("Collision", collision.SceneObject.Name);

    /// <summary>The journal with runs of the same stay notice folded into one "…:Stay*" entry.</summary>
    public List<string> Folded()
    {
        var folded = new List<string>();
        foreach (var line in Journal)
        {
            if (line.Contains(":Stay:") && folded.Count > 0 && folded[^1] == line + "*") continue;
            folded.Add(line.Contains(":Stay:") ? line + "*" : line);
        }
        return folded;
    }
}

/// <summary>Moves its object by a fixed velocity each physics step, the way code drives a kinematic body.</summary>
internal sealed class Driver : Component
{
    public Vector3 Velocity;

    protected override void FixedUpdate() => Transform.Position += Velocity * Engine.Time.DeltaTime;
}

internal static class World
{
    /// <summary>A host with an empty running scene and a 40 × 40 ground whose top is at y = 0.</summary>
    public static HeadlessHost WithGround(out SceneObject ground)
    {
        var host = Hosts.WithEmptyScene();
        ground = Box(host, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        return host;
    }

    public static PhysicsWorld Physics(this HeadlessHost host) => PhysicsWorld.Of(host.Engine);

    public static SceneObject Box(HeadlessHost host, string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var o = host.Engine.Create(name, parent);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// A grid of unit cells facing up, x and z 0..cells, each cell split along its diagonal from
    /// (x, z) to (x + 1, z + 1); u runs with x and v with z across the whole grid.
    /// </summary>
    public static Mesh Grid(int cells)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var x = 0; x <= cells; x++)
            for (var z = 0; z <= cells; z++)
            {
                positions.Add(new Vector3(x, 0f, z));
                uvs.Add(new Vector2(x, z) / cells);
            }
        int At(int x, int z) => x * (cells + 1) + z;
        var triangles = new List<int>();
        for (var x = 0; x < cells; x++)
            for (var z = 0; z < cells; z++)
                triangles.AddRange([At(x, z), At(x, z + 1), At(x + 1, z + 1), At(x, z), At(x + 1, z + 1), At(x + 1, z)]);
        return new Mesh("grid") { Positions = positions.ToArray(), Uvs = uvs.ToArray(), Triangles = triangles.ToArray() };
    }

    public static RigidBody AddBody(this SceneObject o, float mass = 1f, bool kinematic = false)
    {
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        body.IsKinematic = kinematic;
        return body;
    }
}
