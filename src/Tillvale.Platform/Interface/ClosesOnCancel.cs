using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Interface;

/// <summary>
/// Marks a window: the Cancel button (Escape) closes the topmost open one before anything else hears it
/// (<see cref="Ui.CancelClosedWindow"/>). <see cref="Close"/> does the closing; without it the window hides.
/// </summary>
public sealed class ClosesOnCancel : Component
{
    public Action? Close;

    internal void CloseWindow()
    {
        if (Close is not null) Close();
        else SceneObject.SetActive(false);
    }
}
