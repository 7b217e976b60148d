using System.Globalization;
using Tillvale.Game.Economy;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Market;

/// <summary>The map's header: the player's cash and rank, kept current every frame, and the way back.</summary>
public sealed class MapViewDisplay : Component
{
    public Label? cash;
    public Label? rank;

    private float shownCash = float.NaN;
    private int shownRank = -1;
    private string shownLanguage = "";

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>Back to the scene the map was opened from.</summary>
    public void BackBtn()
    {
        if (Live(SceneController.instance)) SceneController.instance.LoadFarm(SceneController.instance.prev_scene);
        else Engine.Log.Error("MapViewDisplay: no scene controller; cannot go back.");
    }

    private void Refresh()
    {
        if (!Live(PlayerProfile.Instance)) return;
        var profile = PlayerProfile.Instance.profile;
        var language = Engine.Localization.CurrentLanguage;
        // Texts are rebuilt only when what they show changes, so a steady screen allocates nothing.
        if (profile.cash.Equals(shownCash) && profile.rank == shownRank && language == shownLanguage) return;
        (shownCash, shownRank, shownLanguage) = (profile.cash, profile.rank, language);
        var culture = CultureInfo.CurrentCulture;
        if (cash is not null) cash.Text = Money.Format(profile.cash);
        if (rank is not null) rank.Text = Engine.Localization.Translate("map-rank") + profile.rank.ToString(culture);
    }
}
