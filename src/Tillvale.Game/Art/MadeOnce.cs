using System.Collections.Concurrent;

namespace Tillvale.Game.Art;

/// <summary>
/// Art made once for the run on a worker thread, from the first time it is started or asked for:
/// nothing draws into it, so every scene and every visit shares it.
/// </summary>
public sealed class MadeOnce<T>(Func<T> make)
{
    private readonly Lazy<Task<T>> made = new(() => Task.Run(make));

    /// <summary>Starts making it on a worker, if nothing has yet, ahead of the build step that needs it.</summary>
    public void Start() => _ = made.Value;

    /// <summary>What was made, waiting for the worker if it is still at it.</summary>
    public T Value => made.Value.GetAwaiter().GetResult();
}

/// <summary>Art made once for the run for each key (a farm's seed, say), each on a worker thread.</summary>
public sealed class MadeOnce<TKey, T>(Func<TKey, T> make) where TKey : notnull
{
    private readonly ConcurrentDictionary<TKey, MadeOnce<T>> made = new();

    public MadeOnce<T> this[TKey key] => made.GetOrAdd(key, k => new MadeOnce<T>(() => make(k)));
}
