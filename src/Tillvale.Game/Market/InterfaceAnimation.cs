using System.Numerics;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Market;

/// <summary>
/// Short interface animations started by trigger name: "Show" fades and slides the object in,
/// "Hide" fades it out, "Winner" makes it pop and lights its <see cref="highlight"/>.
/// </summary>
public sealed class InterfaceAnimation : Component
{
    public const string Show = "Show";
    public const string Hide = "Hide";
    public const string Winner = "Winner";

    public const float ShowSeconds = 0.3f;
    public const float HideSeconds = 0.2f;
    public const float WinnerSeconds = 0.6f;

    /// <summary>Reference units the object slides in from, to the right of its place.</summary>
    public const float SlideDistance = 40f;

    /// <summary>How much larger the object grows at the peak of the winner's pop.</summary>
    public const float WinnerGrowth = 0.08f;

    /// <summary>Shown from the winner's trigger on (a ribbon, a glow).</summary>
    public SceneObject? highlight;

    private string playing = "";
    private float elapsed;
    private Vector2 restPosition;
    private Vector2 restSize;
    private bool rested = true;

    /// <summary>The trigger running now, "" when none.</summary>
    public string Playing => playing;

    public void SetTrigger(string trigger)
    {
        if (trigger is not (Show or Hide or Winner))
        {
            Engine.Log.Warning($"InterfaceAnimation: no animation '{trigger}' on {Name}.");
            return;
        }
        Settle();
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect is not null) (restPosition, restSize) = (rect.AnchoredPosition, rect.SizeDelta);
        rested = false;
        playing = trigger;
        elapsed = 0f;
        if (trigger == Winner) highlight?.SetActive(true);
        if (trigger == Show) highlight?.SetActive(false);
        Apply(0f);
    }

    protected override void Update()
    {
        if (playing.Length == 0) return;
        elapsed += Engine.Time.DeltaTime;
        var length = playing switch { Show => ShowSeconds, Hide => HideSeconds, _ => WinnerSeconds };
        var t = Math.Clamp(elapsed / length, 0f, 1f);
        Apply(t);
        if (t >= 1f) playing = "";
    }

    protected override void OnDisable() => Settle();

    /// <summary>Puts the object back at its place and size, at the end state of the last trigger.</summary>
    private void Settle()
    {
        if (rested) return;
        if (playing.Length > 0) Apply(1f);
        playing = "";
        rested = true;
    }

    private void Apply(float t)
    {
        var group = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        var rect = SceneObject.GetComponent<RectTransform>();
        var ease = 1f - (1f - t) * (1f - t) * (1f - t);
        switch (playing)
        {
            case Show:
                group.Alpha = ease;
                if (rect is not null) rect.AnchoredPosition = restPosition + new Vector2(SlideDistance * (1f - ease), 0f);
                break;
            case Hide:
                group.Alpha = 1f - ease;
                break;
            case Winner:
                group.Alpha = 1f;
                if (rect is not null) rect.SizeDelta = restSize * (1f + WinnerGrowth * MathF.Sin(t * MathF.PI));
                break;
        }
    }
}
