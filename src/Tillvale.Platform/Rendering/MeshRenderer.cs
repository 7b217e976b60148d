using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Rendering;

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh with its materials (each material draws the
/// whole mesh, in order). <see cref="SharedMaterials"/> are shared with other objects; the first
/// read of <see cref="Material"/> or <see cref="Materials"/> gives this object its own copies, so
/// tinting it leaves the others unchanged.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] materials = [];
    private bool ownsMaterials;

    /// <summary>The material list as assigned, possibly shared with other renderers.</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])materials.Clone();
        set
        {
            materials = (Material[])value.Clone();
            ownsMaterials = false;
        }
    }

    /// <summary>The first shared material, or null without any.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => SharedMaterials = value is null ? [] : [value];
    }

    /// <summary>This object's own copy of its first material, made on the first read; setting it makes that material the object's own.</summary>
    public Material? Material
    {
        get
        {
            OwnMaterials();
            return materials.Length > 0 ? materials[0] : null;
        }
        set
        {
            materials = value is null ? [] : [value];
            ownsMaterials = true;
        }
    }

    /// <summary>This object's own copies of all its materials, made on the first read.</summary>
    public Material[] Materials
    {
        get
        {
            OwnMaterials();
            return (Material[])materials.Clone();
        }
        set
        {
            materials = (Material[])value.Clone();
            ownsMaterials = true;
        }
    }

    /// <summary>The materials to draw with, without making copies (for hosts).</summary>
    public IReadOnlyList<Material> DrawMaterials => materials;

    /// <summary>The mesh of the object's mesh filter, if any.</summary>
    public Mesh? Mesh => SceneObject.GetComponent<MeshFilter>()?.Mesh;

    protected override void OnEnable() => Graphics.Of(Engine).Renderers.Add(this);

    protected override void OnDisable() => Graphics.Of(Engine).Renderers.Remove(this);

    /// <summary>A copy's materials still belong to its template: its first read makes its own.</summary>
    protected override void OnCopied(Component template) => ownsMaterials = false;

    private void OwnMaterials()
    {
        if (ownsMaterials) return;
        materials = Array.ConvertAll(materials, m => new Material(m));
        ownsMaterials = true;
    }
}
