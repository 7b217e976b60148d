using Tillvale.Platform.Input;

namespace Tillvale.Desktop;

/// <summary>What a running <see cref="InputScript"/> acts on: the input, and the host for what only it can do.</summary>
public interface IScriptHost
{
    InputState Input { get; }

    /// <summary>The active scene's name once nothing else is loading behind it; null while a load is under way.</summary>
    string? ReadyScene { get; }

    /// <summary>Tells the run's log something went other than the script expected.</summary>
    void Warn(string message);

    void Screenshot(string path);

    void Quit();

    /// <summary>The window gains or loses focus: losing it lets go of all input and pauses the game.</summary>
    void SetFocus(bool focused);

    /// <summary>The window's size in pixels.</summary>
    void SetSize(System.Numerics.Vector2 size);
}

/// <summary>A script host that runs an engine: the script's input, scene and warnings are the engine's.</summary>
internal interface IEngineScriptHost : IScriptHost
{
    Tillvale.Platform.Scenes.Engine Engine { get; }

    InputState IScriptHost.Input => Engine.Input;

    string? IScriptHost.ReadyScene => Engine.Scenes.Loading is null ? Engine.Scenes.ActiveName : null;

    void IScriptHost.Warn(string message) => Engine.Log.Warning(message);
}
