using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.UI;

/// <summary>The developer console: toggled with the back-quote key, it knows "hello" and "help" and keeps a coloured history.</summary>
public sealed class CommandLine : Component
{
    /// <summary>How a history entry is coloured.</summary>
    public enum AppendMode { DENY = 0, ACCEPT = 1, ERROR = 2, RETURN = 3, WARNING = 4 }

    private static readonly string[] OpeningTags =
    [
        "<color=magenta>", "<color=lime>", "<color=red>", "<color=lightblue>", "<color=yellow>",
    ];

    public Label? CLHistory;
    public TextInput? inputField;
    public SceneObject? cliCanvas;

    protected override void Update()
    {
        if (cliCanvas is null) return;
        // The key's own character is not typed into the line: the field lets go of the keyboard while it is held.
        if (Engine.Input.GetKeyDown(Key.BackQuote)) inputField?.Blur();
        if (!Engine.Input.GetKeyUp(Key.BackQuote)) return;
        cliCanvas.SetActive(!cliCanvas.ActiveSelf);
        // Opened, the console takes the keyboard at once, so nothing typed before a click is lost.
        if (cliCanvas.ActiveSelf) inputField?.Focus();
    }

    protected override void OnGui()
    {
        if (inputField is null || !inputField.IsFocused || inputField.Text.Length == 0 || !Engine.Input.GetKeyDown(Key.Return)) return;
        ExecuteCommand(inputField.Text);
        inputField.Text = "";
    }

    public void ExecuteCommand(string cmd)
    {
        var word = cmd.Split(' ')[0];
        switch (word)
        {
            case "hello":
                Engine.Log.Info("Hello to you!");
                AppendCLHistory("Hello to you!", (int)AppendMode.DENY);
                break;
            case "help":
                AppendCLHistory("I don't want to help you", (int)AppendMode.WARNING);
                break;
            default:
                AppendCLHistory(word + " is unknown. type help for instructions", (int)AppendMode.ERROR);
                break;
        }
    }

    /// <summary>Appends <paramref name="text"/> in the colour of <paramref name="mode"/>; an unknown mode appends nothing.</summary>
    public void AppendCLHistory(string text, int mode)
    {
        if (mode < 0 || mode >= OpeningTags.Length) return;
        AppendCLHistory(OpeningTags[mode] + text + "</color>");
    }

    public void AppendCLHistory(string text)
    {
        if (CLHistory is not null) CLHistory.Text = CLHistory.Text + text + "\n";
    }
}

/// <summary>Moves its object with the keyboard axes, for trying things out in a scene.</summary>
public sealed class DebugPrinter : Component
{
    public float moveSpeed = 5f;
    private System.Numerics.Vector3 moveDir;
    private float horizontal;
    private float vertical;

    protected override void Update()
    {
        horizontal = Engine.Input.GetAxis(InputState.Horizontal);
        vertical = Engine.Input.GetAxis(InputState.Vertical);
        moveDir = new System.Numerics.Vector3(horizontal, 0f, vertical);
        Transform.Translate(moveDir * moveSpeed * Engine.Time.DeltaTime, Space.World);
    }
}
