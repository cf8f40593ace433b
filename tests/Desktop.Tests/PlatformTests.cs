/*
 * Tests the desktop side of two platform services: the modal alert dialog and the opening of web
 * addresses. The dialog tests build a small scene in a headless GameHost, step it and tap at
 * screen positions, then read the list of callbacks. The browser tests either put a shell script
 * in place of the system opener and read back what it was given, or pass in a start function that
 * only records. The PATH variable belongs to the whole process, so it is saved first and restored
 * on disposal.
 */
using System.Numerics;
using Nightstep.Desktop.Platform;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.UI;

namespace Nightstep.Desktop.Tests;

public class AlertDialogTests : IDisposable
{
    readonly GameHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Finds the object by its slash-separated path of names; a dialog button's name ends in its
    /// label, as in "Button Later".
    /// </summary>
    static Vector2 CentreOf(string path) =>
        Runtime.Current.Objects.FindByName(path)!.GetComponent<RectTransform>()!.WorldRect.Center;

    [Fact]
    public void The_dialog_takes_every_press_until_a_button_closes_it_calling_its_action_then_dismiss()
    {
        var behind = RectTransform.Create("Behind", null);
        var canvas = new SceneObject("Game UI");
        canvas.AddComponent<Canvas>();
        var button = RectTransform.Create("Play", canvas.Transform);
        // Fills the canvas, so a press that the dialog does not take lands on this button wherever
        // it falls.
        button.Stretch();
        button.SceneObject.AddComponent<Image>();
        var clicks = 0;
        button.SceneObject.AddComponent<DialogButton>(b => b.Clicked = () => clicks++);
        Assert.NotNull(behind);

        var calls = new List<string>();
        new ModalAlertDialog().Show("Privacy", "Please read our policy.", "Read", () => calls.Add("positive"), "Later", () => calls.Add("neutral"), () => calls.Add("dismiss"));
        host.Step();

        host.Tap(new Vector2(20, 20)); // on the dimmed screen, over the game's button
        Assert.Equal(0, clicks);
        Assert.Empty(calls);

        host.Tap(CentreOf("Alert Dialog/Card/Button Later"));
        // The order matters: the button's own action comes first, then dismiss, once each.
        Assert.Equal(["neutral", "dismiss"], calls);
        Assert.Null(host.Objects.FindByName("Alert Dialog"));

        // The same point as the first tap. A click counted here shows that the earlier zero came
        // from the dialog and not from a tap that missed.
        host.Tap(new Vector2(20, 20));
        Assert.Equal(1, clicks); // the game's UI takes presses again
    }

    [Fact]
    public void A_dialog_without_a_neutral_button_shows_one_button_and_survives_a_scene_load()
    {
        host.WithScene(0, "empty", _ => { });
        var calls = new List<string>();
        // Without a neutral label there is one button, and the null dismiss callback must be
        // tolerated when OK closes the dialog.
        new ModalAlertDialog().Show("Offline", "No connection.", "OK", () => calls.Add("ok"), null, null, null);
        // Loading a scene replaces the scene's objects, so finding the OK button afterwards shows
        // that the dialog outlived the load.
        host.Runtime.Scenes.LoadScene(0);
        host.Step();
        Assert.Null(host.Objects.FindByName("Alert Dialog/Card/Button Later"));
        host.Tap(CentreOf("Alert Dialog/Card/Button OK"));
        Assert.Equal(["ok"], calls);
    }
}

public class BrowserTests : IDisposable
{
    readonly string bin = Directory.CreateTempSubdirectory("nightstep-opener-").FullName;
    /// <summary>
    /// Read when the test object is built, before FakeOpener changes the variable.
    /// </summary>
    readonly string? path = Environment.GetEnvironmentVariable("PATH");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", path);
        Directory.Delete(bin, recursive: true);
    }

    /// <summary>
    /// Puts a stand-in for the system opener first on the path; it writes each argument it gets on its own
    /// line, all at once when it is done (written aside, then renamed into place).
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    string FakeOpener()
    {
        var record = Path.Combine(bin, "opened.txt");
        var script = Path.Combine(bin, DesktopBrowser.Opener().Program);
        // The quoted "$@" keeps each argument whole, so an address split in two would show as two
        // lines.
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}.part'; done\nmv '{record}.part' '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The old path stays behind the new folder because the script still needs to find mv.
        Environment.SetEnvironmentVariable("PATH", bin + Path.PathSeparator + path);
        return record;
    }

    /// <summary>The opener's lines, once it has finished writing them (or nothing after 30 s).</summary>
    static string[] WaitForLines(string file)
    {
        // The opener is a separate process and may still be writing when Open returns, so the file
        // is polled for.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(file) && watch.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);
        return File.Exists(file) ? File.ReadAllLines(file) : [];
    }

    [Fact]
    public void A_web_address_goes_to_the_opener_as_one_argument_untouched_by_any_shell()
    {
        if (OperatingSystem.IsWindows()) return; // the stand-in opener is a shell script
        var record = FakeOpener();
        // The semicolon, ampersand and $( ) would each mean something to a shell. They must arrive
        // as they are, with only the spaces turned into %20.
        Assert.True(new DesktopBrowser().Open("https://example.com/privacy?a=1;echo hacked&b=$(id) x"));
        Assert.Equal(["https://example.com/privacy?a=1;echo%20hacked&b=$(id)%20x"], WaitForLines(record));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("example.com")]
    [InlineData("")]
    public void Anything_but_http_and_https_is_refused_and_nothing_is_started(string address)
    {
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        // Records the start request instead of launching anything; null stands for no process.
        var browser = new DesktopBrowser(info => { started.Add(info); return null; });
        Assert.False(browser.Open(address));
        Assert.Empty(started);
    }
}
