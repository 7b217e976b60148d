/*
 * Checks what Engine.Copy does with an object's components, children and field values. Row has a
 * field for each kind of value under test, and Pointer shows how a struct takes part in rebinding
 * through ICopyWithRemap. References to things inside the template must lead to their counterparts
 * in the copy, while references to outside objects stay as they are. The second test uses
 * Recorder's journal to see when the hooks of a copied component run.
 */
using System.Numerics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Tests.Scenes;

public class CopyTests
{
    private sealed class Row : Component
    {
        public SceneObject? label;
        public Row? self;
        public Transform? outside;
        public List<SceneObject> parts = new();
        public int[] numbers = [1, 2];
        /// <summary>
        /// Holds a delegate bound to one particular row, so a copy has to rebind the delegate's
        /// target as well as plain references.
        /// </summary>
        public Action? onClick;
        public int clicks;
        public float speed;
        public string title = "";
        public Vector3 offset;
        public Pointer pointer;
        public Pointer? maybe;
        /// <summary>
        /// Declared as object, so the reference can be recognised by its runtime value and not by
        /// the field's type.
        /// </summary>
        public object? anything;

        public void Click() => clicks++;
    }

    /// <summary>A plain value that holds a reference into the template, and says how a copy rebinds it.</summary>
    private readonly record struct Pointer(SceneObject? Target) : ICopyWithRemap
    {
        /// <summary>
        /// A null target stays null and is not passed to remap; anything else is replaced by what
        /// remap returns for it.
        /// </summary>
        public object CopyWithRemap(Func<object, object> remap) => new Pointer(Target is null ? null : (SceneObject)remap(Target));
    }

    [Fact]
    public void ACopyHasItsOwnComponentsChildrenAndListsWithInnerReferencesPointingIntoIt()
    {
        using var host = Hosts.WithEmptyScene();
        var e = host.Engine;
        var outsider = e.Create("outsider");
        var template = e.Create("row");
        template.Tag = "Row";
        template.Layer = 5;
        var label = e.Create("label", template.Transform);
        var row = template.AddComponent<Row>();
        row.label = label;
        row.self = row;
        row.outside = outsider.Transform;
        row.parts.Add(label);
        row.onClick = row.Click;
        (row.speed, row.title, row.offset) = (7.5f, "top row", new Vector3(4f, 5f, 6f));
        row.pointer = new Pointer(label);
        row.maybe = new Pointer(label);
        row.anything = label;

        // Copying a component copies the whole object it sits on and returns the matching
        // component of the new one.
        var copyRow = e.Copy(row, new Vector3(1, 2, 3), Quaternion.Identity);
        var copy = copyRow.SceneObject;

        Assert.NotSame(template, copy);
        Assert.Equal(("row", "Row", 5), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // Found through the copy's own hierarchy, which gives an independent reference to compare
        // the rebound fields with.
        var copyLabel = copy.Transform.Find("label")!.SceneObject;
        Assert.NotSame(label, copyLabel);
        Assert.Same(copyLabel, copyRow.label);
        Assert.Same(copyRow, copyRow.self);
        Assert.Same(outsider.Transform, copyRow.outside);
        Assert.NotSame(row.parts, copyRow.parts);
        Assert.Same(copyLabel, copyRow.parts.Single());
        Assert.NotSame(row.numbers, copyRow.numbers);
        Assert.Equal((7.5f, "top row", new Vector3(4f, 5f, 6f)), (copyRow.speed, copyRow.title, copyRow.offset));
        Assert.Same(copyLabel, copyRow.pointer.Target);
        Assert.Same(copyLabel, copyRow.maybe!.Value.Target);
        Assert.Same(copyLabel, copyRow.anything);

        copyRow.onClick!();
        // Only the copy's counter may rise. A delegate still bound to the template would give (1,
        // 0).
        Assert.Equal((0, 1), (row.clicks, copyRow.clicks));
    }

    [Fact]
    public void ACopyIsAwakeWhenHandedBackAndACopyOfAnInactiveTemplateStaysAsleep()
    {
        using var host = Hosts.WithEmptyScene();
        var e = host.Engine;
        var template = e.Create("template");
        // Made inactive before the recorder is added, so the template's Awake does not run and its
        // journal is still empty when it is copied.
        template.SetActive(false);
        template.AddComponent<Recorder>();
        var templateRecorder = template.GetComponent<Recorder>()!;

        var sleeping = e.Copy(template);
        Assert.False(sleeping.ActiveSelf);
        Assert.Empty(sleeping.GetComponent<Recorder>()!.Journal);

        var parent = e.Create("list");
        // An active parent does not wake the copy, because the copy takes over the template's
        // inactive state.
        var awake = e.Copy(template, parent.Transform);
        Assert.Empty(awake.GetComponent<Recorder>()!.Journal);
        awake.SetActive(true);
        var recorder = awake.GetComponent<Recorder>()!;
        // Both hooks have run by the time SetActive returns. Start is absent because no step has
        // been run.
        Assert.Equal(["r:Awake", "r:OnEnable"], recorder.Journal);
        Assert.NotSame(templateRecorder.Journal, recorder.Journal);
        Assert.Same(parent.Transform, awake.Transform.Parent);
        Assert.Empty(templateRecorder.Journal);
    }
}
