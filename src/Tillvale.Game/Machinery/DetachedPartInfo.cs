using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Machinery;

/// <summary>One row of the detached-parts window; its object also carries the row's toggle.</summary>
public sealed class DetachedPartInfo : Component
{
    public Label? conditionLabel;
    public Label? timerLabel;
    public Label? nameLabel;
    public Image? previewImg;
    public SceneObject? dPartObj;
    public bool isReplacing;
}
