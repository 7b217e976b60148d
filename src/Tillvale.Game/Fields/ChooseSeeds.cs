using System.Globalization;
using Tillvale.Game.Economy;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Fields;

/// <summary>
/// The seed choice: opening it shows both stocks and picks the crop with more seed (wheat on a tie). The
/// chosen crop's button is filled in the accent colour, the other stays plain: both can be clicked.
/// </summary>
public sealed class ChooseSeeds : Component
{
    public Button? cornButton;
    public Button? wheatButton;
    public Label? cornCount;
    public Label? wheatCount;

    protected override void OnEnable()
    {
        if (!Live(EconomicManager.instance)) return;
        var profile = EconomicManager.instance.playerProfile;
        if (cornCount is not null) cornCount.Text = profile.cornSeeds.ToString(CultureInfo.CurrentCulture);
        if (wheatCount is not null) wheatCount.Text = profile.defaulfSeeds.ToString(CultureInfo.CurrentCulture);
        Choose(profile.defaulfSeeds < profile.cornSeeds ? FarmCrop.Corn : FarmCrop.Wheat);
    }

    public void Choose(string type)
    {
        var corn = type == FarmCrop.Corn;
        if (Live(EconomicManager.instance)) EconomicManager.instance.choosedPlant = corn ? FarmCrop.Corn : FarmCrop.Wheat;
        Mark(cornButton, cornCount, corn);
        Mark(wheatButton, wheatCount, !corn);
    }

    private static void Mark(Button? button, Label? count, bool chosen)
    {
        if (button is null) return;
        var style = chosen ? Theme.Primary : Theme.Secondary;
        button.Colors = style;
        if (button.Transform.Find("Caption")?.SceneObject.GetComponent<Label>() is { } caption) caption.Color = style.Text;
        if (count is not null) count.Color = chosen ? Theme.OnAccent : Theme.TractorGreen;
    }
}
