/*
 * Update blends each frame's unscaled duration into one running average, and OnGui draws that
 * average as milliseconds and its reciprocal as frames per second.
 */
using System.Globalization;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.UI;

/// <summary>Draws a smoothed frame-time and frame-rate readout in the top-left corner.</summary>
public sealed class FPSDisplay : Component
{
    public const float Smoothing = 0.1f;
    public const int HeightPercent = 2;

    private float deltaTime;

    public float SmoothedFrameTime => deltaTime;

    /// <summary>The readout, e.g. "16.7 ms (60 fps)".</summary>
    public string Text => string.Format(CultureInfo.CurrentCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);

    /// <summary>
    /// Moves a tenth of the way to the newest frame: from 0, steady 16 ms frames give 1.6 ms, then
    /// 3.04 ms.
    /// </summary>
    protected override void Update() => deltaTime += (Engine.Time.UnscaledDeltaTime - deltaTime) * Smoothing;

    protected override void OnGui()
    {
        var screen = Engine.Input.ScreenSize;
        // Integer arithmetic, so the multiplication must come first: a height of 1080 gives 2160 /
        // 100 = 21.
        var h = (int)screen.Y * HeightPercent / 100;
        Gui.Label(Engine, new Rect(0, 0, screen.X, h), Text,
            new GuiStyle { FontSize = h, Bold = true, Color = new Color(0, 1, 0, 1), Alignment = TextAnchor.UpperLeft });
    }
}
