using Tillvale.Platform.Services;

namespace Tillvale.Game.GameFlow;

/// <summary>One part of a machine with its wear and repair state.</summary>
public sealed class Part
{
    /// <summary>Direction in which the part comes off the machine.</summary>
    public enum DetachDirection { Right = 0, Left = 1, Up = 2, Down = 3 }

    public string name = "";
    public float condition = 100f;
    public int cost;
    public string previewSprite = "";
    public DetachDirection detachDir;
    public int time;
    public bool inProgress;
    public bool inShop;
    public bool detached;
    public bool courutinIsRunning;

    /// <summary>The part's display name in the current language, or its name when the table has none.</summary>
    public string LocalizedName(Localization localization) => localization.DisplayName(name);
}
