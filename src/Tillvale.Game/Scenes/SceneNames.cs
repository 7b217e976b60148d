/*
 * Holds the names under which scenes are loaded, once each as a constant and again together in the
 * set All. The set is filled by hand from the constants, so a new constant must be added there too
 * before All contains it. Lookups are ordinal, so case and punctuation have to match exactly.
 */
namespace Tillvale.Game.Scenes;

/// <summary>Every scene of the game by the name the code loads it with, in build order.</summary>
public static class SceneNames
{
    public const string Gate = "Tillvale_Gate";
    public const string MainMenu = "Tillvale_Main-Menu";
    public const string MapSelection = "Tillvale_MapSelection";
    public const string Map01 = "Tillvale_Map01";
    public const string Map02 = "Tillvale_Map02";
    public const string Map03 = "Tillvale_Map03";
    public const string Map04 = "Tillvale_Map04";
    public const string Agrotechnic = "Tillvale-Agrotechnic";
    public const string AgrotechnicT40 = "Tillvale-AgrotechnicT40";
    public const string AgrotechnicJD4455 = "Tillvale-AgrotechnicJD4455";
    public const string AgrotechnicNewFarm = "Tillvale-AgrotechnicNewFarm";
    public const string AgrotechnicHarvester = "Tillvale-AgrotechnicHarvester";
    public const string AgrotechnicHarvester2 = "Tillvale-AgrotechnicHarvester2";
    public const string AgrotechnicHarvester3 = "Tillvale-AgrotechnicHarvester3";
    public const string AgrotechnicHarvesterNewFarm = "Tillvale-AgrotechnicHarvesterNewFarm";
    /// <summary>
    /// The spellings follow no single rule: Map01 joins with an underscore, Agrotechnic with a
    /// hyphen, and this name has no Tillvale prefix, so a name can't be put together from a
    /// pattern.
    /// </summary>
    public const string AgrotechnicStarter = "Agrotechnic-Starter";

    /// <summary>Every scene of the game itself (not the showcase and test scenes).</summary>
    public static readonly IReadOnlySet<string> All = new HashSet<string>(StringComparer.Ordinal)
    {
        Gate, MainMenu, MapSelection, Map01, Map02, Map03, Map04,
        Agrotechnic, AgrotechnicT40, AgrotechnicJD4455, AgrotechnicNewFarm,
        AgrotechnicHarvester, AgrotechnicHarvester2, AgrotechnicHarvester3, AgrotechnicHarvesterNewFarm,
        AgrotechnicStarter,
    };
}
