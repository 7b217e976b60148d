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
        public Action? onClick;
        public int clicks;

        public void Click() => clicks++;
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

        var copyRow = e.Copy(row, new Vector3(1, 2, 3), Quaternion.Identity);
        var copy = copyRow.SceneObject;

        Assert.NotSame(template, copy);
        Assert.Equal(("row", "Row", 5), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        var copyLabel = copy.Transform.Find("label")!.SceneObject;
        Assert.NotSame(label, copyLabel);
        Assert.Same(copyLabel, copyRow.label);
        Assert.Same(copyRow, copyRow.self);
        Assert.Same(outsider.Transform, copyRow.outside);
        Assert.NotSame(row.parts, copyRow.parts);
        Assert.Same(copyLabel, copyRow.parts.Single());
        Assert.NotSame(row.numbers, copyRow.numbers);

        copyRow.onClick!();
        Assert.Equal((0, 1), (row.clicks, copyRow.clicks));
    }

    [Fact]
    public void ACopyIsAwakeWhenHandedBackAndACopyOfAnInactiveTemplateStaysAsleep()
    {
        using var host = Hosts.WithEmptyScene();
        var e = host.Engine;
        var template = e.Create("template");
        template.SetActive(false);
        template.AddComponent<Recorder>();
        var templateRecorder = template.GetComponent<Recorder>()!;

        var sleeping = e.Copy(template);
        Assert.False(sleeping.ActiveSelf);
        Assert.Empty(sleeping.GetComponent<Recorder>()!.Journal);

        var parent = e.Create("list");
        var awake = e.Copy(template, parent.Transform);
        Assert.Empty(awake.GetComponent<Recorder>()!.Journal);
        awake.SetActive(true);
        var recorder = awake.GetComponent<Recorder>()!;
        Assert.Equal(["r:Awake", "r:OnEnable"], recorder.Journal);
        Assert.NotSame(templateRecorder.Journal, recorder.Journal);
        Assert.Same(parent.Transform, awake.Transform.Parent);
        Assert.Empty(templateRecorder.Journal);
    }
}
