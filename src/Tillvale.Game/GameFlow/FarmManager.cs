using Tillvale.Platform.Scenes;

namespace Tillvale.Game.GameFlow;

/// <summary>The hub of a farm scene: its farm, the machine chosen last and the scene's events.</summary>
public sealed class FarmManager : Component
{
    public static FarmManager? instance;

    public Farm farmProfile = new();
    public string farmId = "";
    public string currentMachine = "";

    /// <summary>Raised when sowing finds no seed; the scene wires what it does.</summary>
    public MyEvent goToMap = new();

    protected override void Awake() => instance = this;

    /// <summary>Stores the farm's value under its name before the player leaves the farm.</summary>
    public void SaveScene() => Engine.Prefs.SetFloat(farmProfile.name, farmProfile.value);
}
