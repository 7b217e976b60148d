/*
 * Plays the start of the game through its buttons in a headless host and checks what is shown,
 * stored, opened and logged. Most tests call GameHost.Start, find widgets by slash-separated paths
 * under the two panel roots, click them, and then read the engine's prefs, log or active scene.
 * Order matters: the terms panel appears only after the policy has been dealt with, and the main
 * menu needs both acceptances. The last test loads scene 0 on its own host and steps a single
 * frame, to reach the sounds as early as it can.
 */
using Tillvale.Game.Scenes;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.GameFlow;

public class GateTests
{
    private const string Privacy = "Gate/Privacy Policy";
    private const string Terms = "Gate/Terms Of Use";

    [Fact]
    public void AFirstStartShowsThePolicyThenTheTermsThenOpensTheMainMenu()
    {
        using var host = GameHost.Start();
        Assert.Equal(SceneNames.Gate, host.Engine.Scenes.ActiveName);
        Assert.True(host.Shown(Privacy));
        Assert.False(host.Shown(Terms));

        host.Click(host.Find<Button>(Privacy + "/Card/Buttons/Accept"));
        Assert.False(host.Shown(Privacy));
        Assert.True(host.Shown(Terms));
        Assert.Equal(1, host.Engine.Prefs.GetInt("PRIV_v1"));
        // A clean store here means that the click itself saved the acceptance, so it does not
        // depend on a later quit.
        Assert.False(host.Engine.Prefs.IsDirty);

        host.Click(host.Find<Button>(Terms + "/Card/Buttons/Accept"));
        // The key is TEMS_v1 letter for letter. Game and tests must share that spelling, or an
        // acceptance already stored is no longer found.
        Assert.Equal(1, host.Engine.Prefs.GetInt("TEMS_v1"));
        host.WaitForScene(SceneNames.MainMenu);
        Assert.Contains(host.Engine.Log.Recent, l => l.Text == "LOAD ALL APPLY");
    }

    [Fact]
    public void ALaterStartPassesAtOnceAndForgetsTheOldAcceptances()
    {
        // The keys are set before the gate starts, so its first look at the store finds them. The
        // two v1 keys let the player through, and the two v0 keys must be deleted on the way.
        using var host = GameHost.Start(beforeStart: e =>
        {
            foreach (var key in new[] { "PRIV_v1", "TEMS_v1", "PRIV_v0", "TERMS_v0" }) e.Prefs.SetInt(key, 1);
        });
        Assert.False(host.Shown(Privacy));
        Assert.False(host.Engine.Prefs.HasKey("PRIV_v0"));
        Assert.False(host.Engine.Prefs.HasKey("TERMS_v0"));
        Assert.Contains(host.Engine.Log.Recent, l => l.Text == "LOAD START");
        host.WaitForScene(SceneNames.MainMenu);
        // Assert.Single fails on a second matching line as well as on none, so the progress line
        // has to be logged exactly once per load.
        Assert.Single(host.Engine.Log.Recent, l => l.Text.StartsWith("Loading progress: ", StringComparison.Ordinal));
    }

    [Fact]
    public void OnlyOldAcceptancesOrOnlyThePolicyStillShowThePolicyFirst()
    {
        // Both v0 keys and the v1 policy are present, so the only thing missing is TEMS_v1. That
        // alone must bring the policy panel back, although its own acceptance is stored.
        using var host = GameHost.Start(beforeStart: e =>
        {
            e.Prefs.SetInt("PRIV_v0", 1);
            e.Prefs.SetInt("TERMS_v0", 1);
            e.Prefs.SetInt("PRIV_v1", 1);
        });
        Assert.True(host.Shown(Privacy));
        Assert.False(host.Engine.Prefs.HasKey("PRIV_v0"));
        host.Engine.FindFirst<Game.GameFlow.PrivacyAndTermsUI>()!.RestoreUnappliedPolicy();
        Assert.False(host.Shown(Privacy));
        Assert.True(host.Shown(Terms));
        // Thirty frames give a load started by mistake time to show. The terms are still open, so
        // the gate must stay the active scene.
        host.Step(30);
        Assert.Equal(SceneNames.Gate, host.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void ALinkThatNothingCanOpenShowsItsAddressInASmallWindow()
    {
        using var host = GameHost.Start();
        // With this off the host refuses to open addresses, which sends the click down the path
        // that shows the address as text.
        host.CanOpenAddresses = false;
        host.Click(host.Find<Button>(Privacy + "/Card/Read"));
        host.Step();
        Assert.True(host.Shown("Gate/Link Failed"));
        Assert.Equal("https://tillvale.example/privacy", host.Find<Label>("Gate/Link Failed/Card/Address").Text);
        host.Click(host.Find<Button>("Gate/Link Failed/Card/Close"));
        Assert.False(host.Shown("Gate/Link Failed"));

        host.Click(host.Find<Button>(Privacy + "/Card/Contact"));
        host.Step();
        // The window shows the bare mail address, while the desktop opener is handed the same
        // address with a mailto: prefix.
        Assert.Equal("support@tillvale.example", host.Find<Label>("Gate/Link Failed/Card/Address").Text);
        host.Click(host.Find<Button>("Gate/Link Failed/Card/Close"));

        // The window was closed just above, so if it is visible after this click, a new failure
        // has been reported.
        host.CanOpenAddresses = true;
        host.Click(host.Find<Button>(Privacy + "/Card/Read"));
        host.Step();
        Assert.False(host.Shown("Gate/Link Failed"));
    }

    [Fact]
    public void LinksAndTheContactAddressGoToTheDesktopOpenerAndDeclineQuits()
    {
        using var host = GameHost.Start();
        host.Click(host.Find<Button>(Privacy + "/Card/Read"));
        host.Click(host.Find<Button>(Privacy + "/Card/Contact"));
        // The comparison is ordered: one entry per click, in the order of the clicks.
        Assert.Equal(["https://tillvale.example/privacy", "mailto:support@tillvale.example"], host.OpenedAddresses);
        // Checked before Decline is clicked, so that the quit request seen afterwards can only
        // come from that click.
        Assert.False(host.Engine.App.QuitRequested);
        host.Click(host.Find<Button>(Privacy + "/Card/Buttons/Decline"));
        Assert.True(host.Engine.App.QuitRequested);
    }

    [Fact]
    public void TheWorkSoundsAreWholeFromTheGatesFirstFrame()
    {
        // The sounds are sampled on worker threads while the gate builds: one played at once must still
        // be the whole sound, and the source must know how long it plays without waiting for the samples.
        using var host = new Platform.Hosting.HeadlessHost(GameScenes.Register);
        host.Engine.Scenes.Load(0);
        host.Step();
        var sounds = Assert.Single(host.Engine.FindAll<Farmstead.SoundManager>());
        var clips = new[] { sounds.RepairWoodSounds, sounds.RepairMetalSounds, sounds.CollectTrashSounds, sounds.BuySounds, sounds.PaintSounds, sounds.RepairMechanic }
            .SelectMany(c => c).ToList();
        // The six groups together must hold ten clips, so adding or removing a sound means
        // changing this number.
        Assert.Equal(10, clips.Count);
        // Played before the test reads any clip's samples, so playback gets no help from the loop
        // below.
        sounds.PlayBuySounds();
        Assert.True(sounds.attachedAS!.IsPlaying);
        foreach (var clip in clips)
        {
            Assert.True(clip.Length is > 0.04f and < 1f, $"{clip} lasts {clip.Length} s");
            var samples = clip.Samples;
            Assert.Equal(clip.Frames, samples.Length);
            // The peak is the largest absolute sample, so negative swings count too. The lower
            // bound catches a silent clip, and the extra 1e-6 lets a peak scaled to 0.9 pass
            // despite float rounding.
            var peak = samples.Max(MathF.Abs);
            Assert.True(peak is > 0.1f and <= 0.9f + 1e-6f, $"{clip} peaks at {peak}");
        }
    }
}
