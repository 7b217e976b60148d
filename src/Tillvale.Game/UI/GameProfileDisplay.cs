using Tillvale.Game.Economy;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.UI;

/// <summary>Keeps a cash label current in the game's money format.</summary>
public sealed class GameProfileDisplay : Component
{
    public Label? cash;

    protected override void Update()
    {
        if (cash is null || !Live(PlayerProfile.Instance)) return;
        cash.Text = Money.Format(PlayerProfile.Instance.profile.cash);
    }
}
