/*
 * Checks the consent gate behind SA.Hide.CheckPrivacyPolicy: without saved consent it shows a
 * dialog and holds one load operation until the player accepts. The constructor fills in the
 * policy settings and leaves the load count at zero. The tests then call the gate, invoke the
 * recorded dialog's callbacks by hand, and look at the load count, the save record, the browser or
 * the log.
 */
using Nightstep.Engine;
using Nightstep.Engine.Platform;
using StandardAssets;

namespace Nightstep.Game.Tests.Framework;

public class PrivacyPolicyTests : FrameworkFixture
{
    /// <summary>
    /// The cast throws unless the recording service is installed; the property looks it up at each
    /// use instead of keeping a stale one.
    /// </summary>
    static RecordingAlertDialog dialogs => (RecordingAlertDialog)PlatformServices.AlertDialog;
    static RecordingBrowser browser => (RecordingBrowser)PlatformServices.Browser;
    readonly List<string> loadEnds = [];

    public PrivacyPolicyTests()
    {
        SA.Settings.releaseSettings.privacyPolicyTitle = "Privacy";
        SA.Settings.releaseSettings.privacyPolicyDescription = "Please accept.";
        SA.Settings.releaseSettings.privacyPolicyURL = "https://nightstep.example/privacy";
        var loader = new SceneObject("Start-up").AddComponent<LoadScript>();
        loader.loadEnd += () => loadEnds.Add("end");
        LoadScript.AddLoadOperation(false, "Init");
        // Drops an end raised during setup, so the list holds only ends caused by the test itself.
        loadEnds.Clear();
    }

    [Fact]
    public void With_consent_already_given_the_gate_adds_nothing_and_shows_nothing()
    {
        SA.SaveData.privacyPolicyAccepted = true;
        SA.Hide.CheckPrivacyPolicy();
        Assert.Empty(dialogs.Dialogs);
        Assert.Equal(0, LoadScript._loadOperation);
    }

    [Fact]
    public void Without_consent_the_dialog_holds_loading_until_OK_which_saves_the_consent()
    {
        SA.Hide.CheckPrivacyPolicy();
        Assert.Equal(1, LoadScript._loadOperation);
        var shown = Assert.Single(dialogs.Dialogs);
        Assert.Equal(("Privacy", "Please accept.", "OK", "Privacy Policy"), (shown.Title, shown.Message, shown.PositiveLabel, shown.NeutralLabel));

        shown.OnPositive!();
        shown.OnDismiss?.Invoke();
        Assert.Equal(0, LoadScript._loadOperation);
        Assert.Equal(["end"], loadEnds);
        Assert.True(SA.SaveData.privacyPolicyAccepted);
        Assert.True(SaveFile.Read(File.OpenRead(SavePath)).privacyPolicyAccepted);
        Assert.Single(dialogs.Dialogs); // accepted: not asked again
    }

    [Fact]
    public void The_policy_button_opens_the_address_and_the_dialog_comes_back_until_accepted()
    {
        SA.Hide.CheckPrivacyPolicy();
        var first = dialogs.Dialogs[0];
        first.OnNeutral!();
        // Closing without consent asks again. The second dialog shares the first one's hold, so
        // the load count stays at 1 instead of rising to 2.
        first.OnDismiss!();
        Assert.Equal(["https://nightstep.example/privacy"], browser.Opened);
        Assert.Equal(2, dialogs.Dialogs.Count);
        Assert.Equal(1, LoadScript._loadOperation);
        Assert.False(SA.SaveData.privacyPolicyAccepted);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not an address")]
    [InlineData(null)]
    public void Only_web_addresses_are_opened_and_a_bad_one_is_reported(string? address)
    {
        // Null takes the same path as a malformed address: pressing the button logs a warning and
        // does not throw.
        SA.Settings.releaseSettings.privacyPolicyURL = address;
        SA.Hide.CheckPrivacyPolicy();
        dialogs.Dialogs[0].OnNeutral!();
        Assert.Empty(browser.Opened);
        Assert.True(Host.LogCapture.Contains("is not an http or https address", LogLevel.Warning));
    }
}
