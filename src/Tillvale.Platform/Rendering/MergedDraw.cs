using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Rendering;

/// <summary>
/// Lets the host draw the renderers under this object as one mesh per shader that supports it,
/// each renderer keeping its own placement and material values every frame. For a model of many
/// parts whose meshes and set of parts seldom change (a machine): the merged mesh is made again
/// only when they do.
/// </summary>
public sealed class MergedDraw : Component;
