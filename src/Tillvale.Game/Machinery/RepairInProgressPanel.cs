using Tillvale.Game.GameFlow;
using Tillvale.Game.Services;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Machinery;

/// <summary>One row of the repairs list: the part's name, picture and time left, and its instant-repair button.</summary>
public sealed class RepairInProgressPanel : Component
{
    public Label? name;
    public Label? time;
    public Image? img;
    public float timer;
    public Part? partReference;

    /// <summary>Minutes and seconds, each at least two digits: 70 seconds read 01:10.</summary>
    public static string TimeLeft(int seconds) => $"{seconds / 60:00}:{seconds % 60:00}";

    public void SetInfo(Part part)
    {
        partReference = part;
        if (name is not null) name.Text = part.LocalizedName(Engine.Localization);
        timer = part.time;
        if (img is not null) img.Texture = part.previewSprite.Length > 0 ? PartIcons.Get(part.previewSprite) : null;
    }

    protected override void Update()
    {
        if (partReference is null) return;
        if (time is not null) time.Text = TimeLeft(partReference.time);
        if (partReference.time <= 0) SceneObject.Destroy();
    }

    public void RepairSkip()
    {
        if (ShortcutService.Instance is { } shortcuts) shortcuts.CallInstantRepair(true, this);
        else Engine.Log.Error("RepairInProgressPanel: no shortcut service; no instant repair.");
    }

    public void RepairActionOnSkip()
    {
        if (partReference is not null) partReference.time = 0;
    }
}
