/*
 * Runs a timed repair of one object as a coroutine and shows its progress on an optional slider.
 * Repair starts the routine and resets the slider; Repairing then adds one point at 1, 2, 3, 4 and
 * 5 seconds, removes the object's tag and hides the slider half a second later.
 */
using System.Collections;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Machinery;

/// <summary>A self-contained five-second repair of its own object, shown on a progress slider.</summary>
public sealed class RepairScript : Component
{
    public const float FirstWait = 1f;
    public const int Steps = 4;
    public const float StepWait = 1f;
    public const float FinishWait = 0.5f;

    public Mesh? fixMesh;
    public Material? fixMaterial;
    public Slider? progressSlider;
    public float itemCondition;

    protected override void Start()
    {
        if (progressSlider is null) return;
        progressSlider.SceneObject.SetActive(false);
        progressSlider.Value = itemCondition;
    }

    public void Repair()
    {
        fixMesh = GetComponent<MeshFilter>()?.Mesh;
        fixMaterial = GetComponent<MeshRenderer>()?.SharedMaterial;
        // Started before the slider check, so the repair also runs without a slider. The first
        // point comes only after FirstWait, so the reset to 0 below loses no progress.
        StartRoutine(Repairing());
        if (progressSlider is null) return;
        progressSlider.Value = 0f;
        progressSlider.SceneObject.SetActive(true);
    }

    private IEnumerator Repairing()
    {
        yield return Wait.Seconds(FirstWait);
        for (var i = 0; i < Steps; i++)
        {
            AddProgress();
            yield return Wait.Seconds(StepWait);
        }
        // The fifth point: the loop gives Steps = 4, so the slider has been raised by 5 in all.
        AddProgress();
        if (GetComponent<MeshFilter>() is { } filter) filter.Mesh = fixMesh;
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.SharedMaterial = fixMaterial;
        SceneObject.Tag = SceneObject.Untagged;
        yield return Wait.Seconds(FinishWait);
        progressSlider?.SceneObject.SetActive(false);
    }

    private void AddProgress()
    {
        if (progressSlider is not null) progressSlider.Value += 1f;
    }
}
