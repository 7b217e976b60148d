using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Machinery;

/// <summary>Shows the key to the diagnosis colours while any part of the repair scene's machine wears one.</summary>
public sealed class DiagnosisLegend : Component
{
    public SceneObject? legend;

    protected override void Update()
    {
        if (legend is null) return;
        var shown = false;
        if (Live(SaveTractorCondition.instance))
            foreach (var part in SaveTractorCondition.instance.parts)
                if (part.diagnosed && !part.part.inShop)
                {
                    shown = true;
                    break;
                }
        if (legend.ActiveSelf != shown) legend.SetActive(shown);
    }
}
