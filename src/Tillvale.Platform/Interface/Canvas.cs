using System.Numerics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Interface;

/// <summary>
/// The root of one screen's interface: it covers the window and scales its contents from the reference
/// resolution to the window's size. Canvases draw in <see cref="SortOrder"/> (higher on top); each frame
/// the first canvas to update lays the interface out and hands the pointers to its widgets.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);

    /// <summary>Higher orders draw over lower ones and take pointers first.</summary>
    public int SortOrder;

    public Vector2 ReferenceResolution = DefaultReferenceResolution;

    /// <summary>0 scales with the window's width only, 1 with its height only, between them a blend of both.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>
    /// Pixels per reference unit for a window of <paramref name="screen"/> pixels: the blend of width and height,
    /// but never so large that the reference resolution no longer fits, so a narrow or a wide window still
    /// shows a whole screen laid out for the reference size, with nothing pushed over its neighbour.
    /// </summary>
    public float ScaleFor(Vector2 screen)
    {
        if (screen.X <= 0f || screen.Y <= 0f) return 1f;
        var byWidth = MathF.Log(screen.X / ReferenceResolution.X);
        var byHeight = MathF.Log(screen.Y / ReferenceResolution.Y);
        var blend = MathF.Exp(byWidth + (byHeight - byWidth) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        return MathF.Min(blend, MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y));
    }

    protected override void OnEnable() => InterfaceSystem.Of(Engine).Register(this);

    protected override void OnDisable() => InterfaceSystem.Of(Engine).Unregister(this);

    protected override void Update() => InterfaceSystem.Of(Engine).EnsureFrame();
}

/// <summary>Fades everything under its object together and can make it ignore pointers or clicks.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;

    /// <summary>When false, the controls under the group show and behave as disabled.</summary>
    public bool Interactable = true;

    /// <summary>When false, pointers pass through everything under the group.</summary>
    public bool BlocksRaycasts = true;
}
