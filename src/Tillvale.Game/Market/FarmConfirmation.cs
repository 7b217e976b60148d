using System.Globalization;
using Tillvale.Game.Economy;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Market;

/// <summary>Asks before a farm is bought or sold at once, with its name and price, so a stray click cannot spend or sell it.</summary>
public sealed class FarmConfirmation : Component
{
    public SceneObject? window;
    public Label? question;

    /// <summary>The question's term: {0} is the farm's name, {1} its price.</summary>
    public string questionTerm = "";

    /// <summary>What a confirmed question does to the lot it asked about.</summary>
    public Action<MapInfo>? confirmed;

    private MapInfo? pending;

    /// <summary>Shows the question for <paramref name="lot"/>; nothing happens to it yet.</summary>
    public void Ask(MapInfo lot)
    {
        pending = lot;
        if (question is not null)
        {
            var farm = lot.farmProfile;
            question.Text = string.Format(CultureInfo.CurrentCulture, Engine.Localization.Translate(questionTerm),
                farm.LocalizedName(Engine.Localization), Money.Format(farm.value));
        }
        window?.SetActive(true);
    }

    public void Confirm()
    {
        var lot = pending;
        Cancel();
        if (lot is not null) confirmed?.Invoke(lot);
    }

    public void Cancel()
    {
        pending = null;
        window?.SetActive(false);
    }
}
