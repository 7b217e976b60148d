using System.Collections;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.GameFlow;

/// <summary>
/// The gate of the first scene: the privacy policy, then the terms of use, must be accepted before
/// the game opens. Acceptances are stored, so later starts pass at once.
/// </summary>
public sealed class PrivacyAndTermsUI : Component
{
    public const string PRIV_KEY = "PRIV_v1";
    public const string TERMS_KEY = "TEMS_v1";
    public const string OLD_PRIV = "PRIV_v0";
    public const string OLD_TERMS = "TERMS_v0";
    public const string MailToPrefix = "mailto:";

    public SceneObject? PrivacyPolicy;
    public SceneObject? TermsOfUse;
    public SceneObject? PPToSButtons;

    /// <summary>The small window that tells the player an address could not be opened, and its label for the address.</summary>
    public SceneObject? LinkFailedWindow;
    public Label? LinkFailedAddress;

    protected override void Awake()
    {
        var prefs = Engine.Prefs;
        if (prefs.HasKey(OLD_TERMS)) prefs.DeleteKey(OLD_TERMS);
        if (prefs.HasKey(OLD_PRIV)) prefs.DeleteKey(OLD_PRIV);
        var terms = prefs.GetInt(TERMS_KEY);
        var privacy = prefs.GetInt(PRIV_KEY);
        Engine.Log.Info($"IN START = {terms} {privacy}");
        if (terms != 1 || privacy != 1)
        {
            PrivacyPolicy?.SetActive(true);
            return;
        }
        Engine.Log.Info("LOAD START");
        StartRoutine(LoadNext());
    }

    protected override void Start() => ForceLayout(PrivacyPolicy);

    public void ApplyPolicy()
    {
        PrivacyPolicy?.SetActive(false);
        TermsOfUse?.SetActive(true);
        Engine.Prefs.SetInt(PRIV_KEY, 1);
        Engine.Prefs.Flush();
        ForceLayout(TermsOfUse);
    }

    public void ApplyTermsOfUse()
    {
        TermsOfUse?.SetActive(false);
        Engine.Prefs.SetInt(TERMS_KEY, 1);
        Engine.Prefs.Flush();
        CheckAllApplied();
    }

    public void CheckAllApplied()
    {
        if (Engine.Prefs.GetInt(TERMS_KEY) != 1 || Engine.Prefs.GetInt(PRIV_KEY) != 1) return;
        Engine.Log.Info("LOAD ALL APPLY");
        StartRoutine(LoadNext());
    }

    public void RestoreUnappliedPolicy()
    {
        var privacy = Engine.Prefs.GetInt(PRIV_KEY) == 1;
        var terms = Engine.Prefs.GetInt(TERMS_KEY) == 1;
        if (!privacy)
        {
            PrivacyPolicy?.SetActive(true);
            TermsOfUse?.SetActive(false);
        }
        else if (!terms)
        {
            PrivacyPolicy?.SetActive(false);
            TermsOfUse?.SetActive(true);
        }
    }

    public void OpenLink(string link) => StartRoutine(Open(link, link));

    public void MailTo(string mail) => StartRoutine(Open(MailToPrefix + mail, mail));

    public void QuitGame() => Engine.App.Quit();

    /// <summary>Opens the address; when nothing could, shows the player what to open by hand.</summary>
    private IEnumerator Open(string address, string shown)
    {
        var opening = Engine.App.OpenAddress(address);
        while (!opening.IsCompleted) yield return null;
        if (opening.IsCompletedSuccessfully && opening.Result) yield break;
        if (LinkFailedAddress is not null) LinkFailedAddress.Text = shown;
        LinkFailedWindow?.SetActive(true);
    }

    private IEnumerator LoadNext()
    {
        yield return null;
        var load = Engine.Scenes.LoadAsync(1);
        load.AllowActivation = false;
        Engine.Log.Info("Pro :" + load.Progress);
        while (!load.IsDone)
        {
            // Once per load, when the scene is ready: a line every frame would fill the log.
            if (load.Progress >= SceneLoad.ReadyProgress && !load.AllowActivation)
            {
                Engine.Log.Info($"Loading progress: {load.Progress * 100f}%");
                load.AllowActivation = true;
            }
            yield return null;
        }
    }

    private void ForceLayout(SceneObject? panel)
    {
        if (panel is not null) Ui.ForceLayout(Engine);
    }
}
