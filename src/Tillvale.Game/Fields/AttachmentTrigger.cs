using System.Numerics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Fields;

/// <summary>Mounts one implement at a time on a machine by copying its template, and removes it again.</summary>
public sealed class AttachmentTrigger : Component
{
    public const string Sprayer = "sprayer";
    public const string Seeder = "seeder";
    public const string Plower = "plower";
    public const string Harvester = "harvester";

    /// <summary>The harvester head's place in the frame of the object that carries this component.</summary>
    public static readonly Vector3 HarvesterPlace = new(8.624644f, -5.5f, -29.22164f);

    public SceneObject? sprayerAttachment;
    public SceneObject? seederAttachment;
    public SceneObject? plowerAttachment;
    public SceneObject? harvesterAttachment;
    public Transform? attachPos;

    /// <summary>Raised after mounting and after a hidden detach.</summary>
    public MyEvent fpMode = new();

    public SceneObject? currentAttachment;

    public bool HasAttachment() => currentAttachment is { IsAlive: true };

    public void Attach(string attachment)
    {
        if (HasAttachment()) return;
        var template = attachment switch
        {
            Sprayer => sprayerAttachment,
            Seeder => seederAttachment,
            Plower => plowerAttachment,
            _ => null,
        };
        if (template is not null && attachPos is not null)
        {
            currentAttachment = Engine.Copy(template, attachPos);
            currentAttachment.Transform.LocalRotation = Quaternion.Identity;
        }
        else if (attachment == Harvester && harvesterAttachment is not null)
        {
            currentAttachment = Engine.Copy(harvesterAttachment, Transform);
            currentAttachment.Transform.LocalPosition = HarvesterPlace;
            currentAttachment.Transform.LocalRotation = Quaternion.Identity;
        }
        else
        {
            Engine.Log.Info("Could not find attachment!");
            // The slot counts as taken until a detach, as for a real implement.
            currentAttachment = Engine.Create("Attachment", Transform);
        }
        currentAttachment.SetActive(true);
        fpMode.Invoke(Engine.Log);
    }

    public void Detach()
    {
        Engine.Destroy(currentAttachment);
        currentAttachment = null;
    }

    public void DetachHidden()
    {
        Detach();
        fpMode.Invoke(Engine.Log);
    }
}
