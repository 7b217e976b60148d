using Tillvale.Platform.Audio;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Farmstead;

/// <summary>
/// The one source of short work sounds. It plays one cue at a time; a request while a cue plays is
/// dropped, so rapid repeated actions never pile sounds up. The first one survives every load.
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager? Instance;

    public AudioClip[] RepairWoodSounds = [];
    public AudioClip[] RepairMetalSounds = [];
    public AudioClip[] CollectTrashSounds = [];
    public AudioClip[] BuySounds = [];
    public AudioClip[] PaintSounds = [];
    public AudioClip[] RepairMechanic = [];
    public AudioSource? attachedAS;

    protected override void Awake()
    {
        if (!Live(Instance)) Instance = this;
        else if (Instance.SceneObject != SceneObject)
        {
            SceneObject.Destroy();
            return;
        }
        Engine.KeepAcrossLoads(Instance.SceneObject);
        Instance.attachedAS = Instance.SceneObject.GetComponent<AudioSource>();
    }

    public void PlayWoodenRepairSound() => Play(RepairWoodSounds);
    public void PlayMetalRepairSound() => Play(RepairMetalSounds);
    public void CollectTrashSound() => Play(CollectTrashSounds);
    public void PlayBuySounds() => Play(BuySounds);
    public void PlayPaintSounds() => Play(PaintSounds);
    public void PlayRepairMechanicSound() => Play(RepairMechanic);

    /// <summary>Plays a random clip of the family unless a cue is playing; a family without clips stays silent.</summary>
    private void Play(AudioClip[] family)
    {
        if (attachedAS is null || attachedAS.IsPlaying || family.Length == 0) return;
        attachedAS.Clip = family[Engine.Random.Range(0, family.Length)];
        attachedAS.Play();
    }
}
