namespace Tillvale.Platform.Scenes;

/// <summary>A loaded scene: its name and build index and its root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>True once the scene has been activated, until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject root) => roots.Add(root);
    internal void RemoveRoot(SceneObject root) => roots.Remove(root);
    internal int IndexOfRoot(SceneObject root) => roots.IndexOf(root);

    public override string ToString() => Name;
}
