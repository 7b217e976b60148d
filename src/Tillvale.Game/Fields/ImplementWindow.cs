using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Fields;

/// <summary>An implement's window in the machine pane: its button mounts the implement, or removes whatever is mounted.</summary>
public abstract class ImplementWindow : Component
{
    public const string AttachTerm = "implement-attach";
    public const string DetachTerm = "implement-detach";

    public string tractorName = "";
    public string attachmentName = "";
    public AttachmentTrigger? attachmenTrigger;
    public Label? attachBtnText;
    public Button? buyFertilizer;
    public Button? serviceRepair;

    protected override void Update()
    {
        if (attachBtnText is null || attachmenTrigger is null) return;
        var term = attachmenTrigger.HasAttachment() ? DetachTerm : AttachTerm;
        if (attachBtnText.Term != term) attachBtnText.Term = term;
    }

    public void AttachmentButton()
    {
        if (attachmenTrigger is null) return;
        if (attachmenTrigger.HasAttachment()) attachmenTrigger.DetachHidden();
        else attachmenTrigger.Attach(attachmentName);
    }
}

public sealed class PlowerWindow : ImplementWindow;

public sealed class SprayerWindow : ImplementWindow;

public sealed class HarvesterWindow : ImplementWindow;

/// <summary>Finds its machine's mount by the machine's object name on its first frame.</summary>
public sealed class SeederWindow : ImplementWindow
{
    protected override void Start() => attachmenTrigger = Engine.Find(tractorName)?.GetComponentInChildren<AttachmentTrigger>() ?? attachmenTrigger;
}

/// <summary>Holds the mount of the machine named "Tractor"; it has no behaviour of its own.</summary>
public sealed class AttachButton : Component
{
    public const string TractorName = "Tractor";

    public AttachmentTrigger? attachmentTrigger;

    protected override void Start() => attachmentTrigger = Engine.Find(TractorName)?.GetComponent<AttachmentTrigger>();
}
