using Tillvale.Platform.Scenes;
using Tillvale.Platform.Services;

namespace Tillvale.Platform.Interface;

/// <summary>
/// A list of bound calls that take the control's new value (a slider's number, a toggle's state, a list's
/// index, a field's text), invoked in the order they were added. A failing call is logged and the rest
/// still run. Calls bound to components of a copied template are rebound to the copy.
/// </summary>
public sealed class InterfaceEvent<T> : ICopyWithRemap
{
    private readonly List<Action<T>> calls = new();

    public int Count => calls.Count;

    public void AddListener(Action<T> call) => calls.Add(call);

    public void RemoveListener(Action<T> call) => calls.Remove(call);

    public void RemoveAllListeners() => calls.Clear();

    public void Invoke(T value, Log log)
    {
        foreach (var call in calls.ToArray())
        {
            try
            {
                call(value);
            }
            catch (Exception e)
            {
                log.Error($"Interface listener {call.Method.Name} failed: {e}");
            }
        }
    }

    object ICopyWithRemap.CopyWithRemap(Func<object, object> remap)
    {
        var copy = new InterfaceEvent<T>();
        foreach (var call in calls) copy.calls.Add((Action<T>)remap(call));
        return copy;
    }
}
