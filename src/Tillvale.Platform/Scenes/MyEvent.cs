namespace Tillvale.Platform.Scenes;

/// <summary>
/// An event without arguments whose listeners are calls bound when the scene is built; invoking it
/// runs them in the order they were added. A failing call is logged and the rest still run.
/// </summary>
public sealed class MyEvent : ICopyWithRemap
{
    private readonly List<Action> calls = new();

    public int Count => calls.Count;

    public void AddListener(Action call) => calls.Add(call);

    public void RemoveListener(Action call) => calls.Remove(call);

    public void RemoveAllListeners() => calls.Clear();

    /// <param name="log">Where a failing call is reported; when null the failure is rethrown after the rest ran.</param>
    public void Invoke(Services.Log? log = null)
    {
        List<Exception>? failures = null;
        foreach (var call in calls.ToArray())
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                if (log is not null) log.Error($"Event listener {call.Method.Name} failed: {e}");
                else (failures ??= new()).Add(e);
            }
        }
        if (failures is not null) throw new AggregateException(failures);
    }

    object ICopyWithRemap.CopyWithRemap(Func<object, object> remap)
    {
        var copy = new MyEvent();
        foreach (var call in calls) copy.calls.Add((Action)remap(call));
        return copy;
    }
}
