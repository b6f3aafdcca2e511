/*
 * Sends automation command lines to a game hosted in the test process and checks both the JSON
 * replies and the engine state they leave. Tests use Require where a command must succeed and
 * Execute where they inspect a refusal or timeout. They begin at the title scene, and those that
 * need the garage or the buy button call GoToMenu first. Input, Time and AutomationProbe are
 * static, so a test can read directly what a command changed.
 */
using System.Globalization;
using RozOvudu.App.Automation;
using RozOvudu.Engine;

namespace RozOvudu.Game.Tests.Automation;

/// <summary>The command layer in-process, as scenario tests use it.</summary>
public sealed class AutomationCommandTests : AutomationTest
{
    /// <summary>
    /// Needs the title scene, where btnStart is. The wait is part of the step: the click only asks
    /// for the scene, and widgets looked up too early would not be there.
    /// </summary>
    private void GoToMenu()
    {
        auto.Require("click btnStart");
        auto.Require($"wait-scene {MenuScene} 2");
    }

    [Fact]
    public void ClickGoesThroughInputAndAWaitSpansFrames()
    {
        int before = Time.frameCount;
        var click = auto.Require("click btnStart");
        Assert.Equal(640, click.Get<float>("x"));
        Assert.Equal(540, click.Get<float>("y"));
        // A click costs exactly two frames, so scripts that count frames have to allow for them.
        Assert.Equal(2, Time.frameCount - before);
        Assert.Equal(MenuScene, auto.Require($"wait-scene {MenuScene} 2").Get<string>("scene"));
        Assert.Equal("Hello rider", auto.Require("text lblGreeting").Get<string>("text"));
        // A widget answers to its bare name as well as to its path from the root.
        Assert.Equal("Hello rider", auto.Require("text MenuRoot/lblGreeting").Get<string>("text"));

        before = Time.frameCount;
        auto.Require("wait-frames 5");
        Assert.Equal(5, Time.frameCount - before);
        double t0 = Time.timeAsDouble;
        auto.Require("wait 0.5");
        // A wait ends on a frame boundary and may overshoot; the upper bound leaves 0.02 s for
        // that, and ending early is not allowed.
        Assert.InRange(Time.timeAsDouble - t0, 0.5, 0.52);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ClickOnADisabledButtonChangesNothing(bool interactable, int counted)
    {
        GoToMenu();
        Button("btnBuy").interactable = interactable;
        var r = auto.Require("click btnBuy");
        // Clicking a disabled button is still a successful command; only the enabled field tells
        // the caller. With interactable false, Require passes, enabled is false and both counts
        // stay 0.
        Assert.Equal(interactable, r.Get<bool>("enabled"));
        Assert.Equal(counted, AutomationProbe.counter);
        Assert.Equal(counted, Button("btnBuy").clicks);

        // The locked button is disabled from the start: clicking it is answered but does nothing.
        Assert.False(auto.Require("enabled btnLocked").Get<bool>("enabled"));
        auto.Require("click btnLocked");
        Assert.Equal(0, Button("btnLocked").clicks);
        // The counter keeps the value from btnBuy, 1 or 0 by case, so the locked button added
        // nothing.
        Assert.Equal(counted, AutomationProbe.counter);
    }

    [Fact]
    public void PressAndReleaseSplitAClickAndAHiddenWidgetIsNotClicked()
    {
        GoToMenu();
        auto.Require("press btnBuy");
        // The button acts on release, so after the press alone nothing is counted while the mouse
        // button reads as held.
        Assert.Equal(0, AutomationProbe.counter);
        Assert.True(Input.GetMouseButton(0));
        auto.Require("release btnBuy");
        Assert.Equal(1, AutomationProbe.counter);

        // A release lets go even when the pressed widget has gone meanwhile.
        auto.Require("press btnBuy");
        GameObject.Find("btnBuy")!.SetActive(false);
        auto.Require("release btnBuy");
        // A button left down here would turn later pointer input into a drag.
        Assert.False(Input.GetMouseButton(0));

        Assert.False(auto.Require("visible btnBuy").Get<bool>("visible"));
        var hidden = auto.Execute("click btnBuy");
        Assert.False(hidden.Ok);
        Assert.Contains("not visible", hidden.Error);
        // Still 1 from the first press and release: neither the release over the vanished widget
        // nor the refused click counted.
        Assert.Equal(1, AutomationProbe.counter);
    }

    [Fact]
    public void KeysTextAxesAndDragsArriveAsInput()
    {
        // The recorder sees input only in its Update, so it proves that the commands reach game
        // code during the frames they run.
        var seen = GameObject.CreateWith<InputRecorder>("recorder");
        auto.Require("key Space down");
        Assert.True(Input.GetKey(KeyCode.Space));
        auto.Require("key Space up");
        Assert.False(Input.GetKey(KeyCode.Space));
        // The action may stand before or after the key name; the lines above use the other order.
        auto.Require("key tap Return");
        Assert.Equal(1, seen.returnDowns);
        // The quotes make two words one argument, and the accented letter shows that text is not
        // limited to ASCII.
        auto.Require("type \"héllo world\"");
        Assert.Equal("héllo world", seen.typed);
        // Tilt arrives as the X part of the acceleration, not as a gamepad axis. Values such as
        // -0.5 and 0.75 are exact in binary, so plain equality works.
        auto.Require("axis tilt -0.5");
        Assert.Equal(-0.5f, Input.acceleration.X);
        auto.Require("axis RightTrigger 0.75");
        Assert.Equal(0.75f, Input.GetAxis(GamepadAxis.RightTrigger));
        auto.Require("axis RightTrigger release");
        Assert.Equal(0f, Input.GetAxis(GamepadAxis.RightTrigger));

        var drag = auto.Require("drag btnStart 100 -40");
        Assert.Equal((640f, 540f), seen.downAt);
        // The drag arguments are an offset from the widget's click point: 640 + 100 = 740 and 540
        // - 40 = 500.
        Assert.Equal((740f, 500f), seen.upAt);
        // One move fewer than DragFrames is accepted, because the recorder does not count movement
        // in the frame of the press.
        Assert.True(seen.heldMoves >= AutomationCommands.DragFrames - 1, $"the pointer moved with the button held {seen.heldMoves} times");
        Assert.Equal(740f, drag.Get<float>("toX"));
    }

    private sealed class InputRecorder : MonoBehaviour
    {
        public int returnDowns, heldMoves;
        public string typed = "";
        public (float, float) downAt, upAt;
        private System.Numerics.Vector2 last;

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Return)) returnDowns++;
            // Text is added up over the frames, so it may arrive in pieces.
            typed += Input.inputString;
            var p = Input.pointerVirtual;
            // The press frame takes the first branch, so heldMoves counts only later frames in
            // which the held pointer changed position.
            if (Input.GetMouseButtonDown(0)) downAt = (p.X, p.Y);
            else if (Input.GetMouseButton(0) && p != last) heldMoves++;
            if (Input.GetMouseButtonUp(0)) upAt = (p.X, p.Y);
            last = p;
        }
    }

    [Fact]
    public void ReadsListWidgetsObjectsAndLogLines()
    {
        GoToMenu();
        Button("btnLocked").gameObject.SetActive(false);
        var widgets = auto.Require("widgets MenuRoot")["widgets"]!.AsArray();
        // The hidden btnLocked is left out and the parent comes before its children, which makes
        // index 2 below btnBuy.
        Assert.Equal(new[] { "MenuRoot", "MenuRoot/lblGreeting", "MenuRoot/btnBuy" }, widgets.Select(w => w!["path"]!.GetValue<string>()));
        Assert.Equal(240, widgets[2]!["rect"]!["width"]!.GetValue<float>());

        var objects = auto.Require("objects")["objects"]!.AsArray().Select(o => o!["path"]!.GetValue<string>()).ToList();
        Assert.Contains("MenuRoot/btnBuy", objects);
        // Garage is absent from the widget list above, so this command covers more than the UI.
        Assert.Contains("Garage", objects);
        Assert.DoesNotContain("MenuRoot/btnLocked", objects);
        Assert.Equal(MenuScene, auto.Require("scene").Get<string>("scene"));

        // The mark names a place in the log, and log-since returns what was written after it. The
        // check uses Contains, as other lines may be logged in between.
        auto.Require("mark before");
        Debug.LogWarning("the brakes squeal");
        var lines = auto.Require("log-since before")["lines"]!.AsArray();
        Assert.Contains(lines, l => l!["message"]!.GetValue<string>() == "the brakes squeal" && l["level"]!.GetValue<string>() == "warning");
    }

    [Fact]
    public void GetSetAndCallReachStaticsAndSingletonsInTheInvariantCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes the decimal sign as a comma and reads a dot as a group separator, so "2.5"
        // parsed in this culture would become 25. The finally block restores the culture, which
        // later tests on this thread would otherwise inherit.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            GoToMenu();
            Assert.Equal(2.5f, auto.Require("set AutomationProbe.level 2.5").Get<float>("value"));
            Assert.Equal(2.5f, AutomationProbe.level);
            // A type can be named with its namespace or, as above, without it.
            auto.Require("set RozOvudu.App.Automation.AutomationProbe.flag true");
            Assert.True(AutomationProbe.flag);
            Assert.Equal(7, auto.Require("call AutomationProbe.Add 7").Get<int>("value"));
            Assert.Equal("Roz Ovudu", auto.Require("get GameIdentity.Title").Get<string>("value"));

            // A singleton through its static Instance, and one found as the active component of its type.
            auto.Require("set TestGarage.selected \"red racer\"");
            Assert.Equal("red racer", TestGarage.Instance!.selected);
            Assert.Equal("blue", auto.Require("call TestGarage.Select blue 300").Get<string>("value"));
            Assert.Equal(2, auto.Require("get TestGarage.bikes").Get<int>("value"));
            Assert.Equal(12.5f, auto.Require("get TestRider.speed").Get<float>("value"));
            auto.Require("set TestRider.speed 30");
            Assert.Equal(30f, EngineObject.FindObjectOfType<TestRider>()!.speed);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Each case pairs a command with a part of the error it must give. The cases run at the title
    /// scene, without GoToMenu, which is why TestGarage is known as a type but has no instance to
    /// read.
    /// </summary>
    [Theory]
    // Nothing outside the game's own code is reachable, whatever the name.
    [InlineData("get Time.timeScale", "no type 'Time'")]
    [InlineData("get System.Environment.MachineName", "no type 'System.Environment'")]
    [InlineData("call Application.Quit", "no type 'Application'")]
    [InlineData("call AutomationScript.Load /etc/passwd", "no type 'AutomationScript'")]
    [InlineData("get TestGarage.name", "not part of the game's own code")]
    [InlineData("call TestGarage.StartCoroutine x", "no method 'StartCoroutine'")]
    [InlineData("call AutomationProbe.GetType", "no method 'GetType'")]
    // Only writable members, only simple values of the right kind.
    [InlineData("set GameIdentity.Title x", "read-only")]
    [InlineData("set GameScenes.Roads x", "read-only")]
    [InlineData("set AutomationProbe.counter 1.5", "needs a Int32")]
    [InlineData("call AutomationProbe.Add lots", "needs a Int32")]
    [InlineData("call AutomationProbe.Add 1 2", "takes 2 argument")]
    [InlineData("get AutomationProbe.nothing", "no field or property 'nothing'")]
    [InlineData("get TestGarage.bikes", "there is no TestGarage")]
    // Bad syntax answers an error instead of running something else.
    [InlineData("clik btnStart", "unknown command 'clik'")]
    [InlineData("wait soon", "must be a number")]
    [InlineData("wait-until get AutomationProbe.counter == 1", "'==' needs one value after it, then the timeout")]
    [InlineData("key Hyperspace tap", "unknown key 'Hyperspace'")]
    [InlineData("text \"unclosed", "not closed")]
    [InlineData("screenshot shot.txt", "PNG")]
    [InlineData("screenshot shot.png", "running headless")]
    [InlineData("text lblNowhere", "no widget 'lblNowhere'")]
    public void RefusedCommandsAnswerAClearError(string line, string part)
    {
        var r = auto.Execute(line);
        Assert.False(r.Ok, r.Json);
        Assert.Contains(part, r.Error);
        Assert.StartsWith("{\"ok\":false,\"error\":", r.Json);
        // Confirms that the refused call to Application.Quit had no effect, beyond being answered
        // with an error.
        Assert.False(Application.QuitRequested);
    }

    /// <summary>
    /// The message repeats the condition and ends with what was last seen: a value, the current
    /// scene, or the error that kept the value from being read, as with the missing lblGreeting.
    /// </summary>
    [Theory]
    [InlineData("wait-until get AutomationProbe.counter > 5 0.5", "timed out after 0.5 s waiting until get AutomationProbe.counter > 5 (last value 0)")]
    [InlineData("wait-scene nowhere 0.25", "timed out after 0.25 s waiting for scene 'nowhere' (the scene is 'autoTitle')")]
    [InlineData("wait-until text lblGreeting == Hi 0.25", "waiting until text lblGreeting == Hi (no widget 'lblGreeting')")]
    [InlineData("wait-until visible btnStart == false 0.25", "waiting until visible btnStart == false (last value true)")]
    public void ATimeoutNamesWhatItWaitedFor(string line, string message)
    {
        double t0 = Time.realtimeSinceStartupAsDouble;
        var r = auto.Execute(line);
        Assert.False(r.Ok);
        Assert.Contains(message, r.Error);
        // One range serves both timeouts, 0.25 and 0.5 s, with some room for the frame in which
        // the timeout is noticed.
        Assert.InRange(Time.realtimeSinceStartupAsDouble - t0, 0.2, 0.6);
    }

    [Fact]
    public void WaitUntilSeesAValueThatChangesLaterAndComparesNumbersAsNumbers()
    {
        GameObject.CreateWith<Ticker>("ticker");
        auto.Require("wait-until get AutomationProbe.counter > 30 2");
        // The counter grows by one each frame, so the condition first holds at 31; 32 allows for
        // one more update before the command returns.
        Assert.InRange(AutomationProbe.counter, 31, 32);
        AutomationProbe.level = 0.1f;
        // The field is a float, and 0.1f widened to double is about 0.1000000015, so a plain
        // double comparison with 0.1 would fail. The timeout of 0 demands that the condition
        // already holds.
        auto.Require("wait-until get AutomationProbe.level == 0.1 0");
        auto.Require("wait-until get AutomationProbe.level != 0.2 0");
        // Without an operator, the condition is simply that the value is true.
        auto.Require("wait-until visible btnStart 0");
        auto.Require("wait-until scene == autoTitle 0");
        auto.Require("wait-until text btnStart == Start 0");
        var typeError = auto.Execute("wait-until text btnStart < 3 1");
        // An ordering operator on text that is no number is answered with its own error, not with
        // a timeout message.
        Assert.Contains("'<' compares numbers", typeError.Error);
    }

    private sealed class Ticker : MonoBehaviour
    {
        /// <summary>
        /// Adds exactly one per frame, which makes the counter a frame count for the wait above.
        /// </summary>
        protected override void Update() => AutomationProbe.counter++;
    }

    [Fact]
    public void QuitAsksTheHostToCloseWithExitZero()
    {
        // In process, quit only records the request and its exit code; the host has to act on it,
        // so the test goes on and can read both.
        auto.Require("quit");
        Assert.True(Application.QuitRequested);
        Assert.Equal(0, Application.QuitExitCode);
    }
}
