/*
 * Drives the sample UI scene through automation commands inside the test process. The constructor
 * points the data folder at a temporary one, loads the scene and steps it before any command is
 * given; Dispose resets the folder, which is static state. Commands progress only as frames are
 * stepped, so Run alternates one host step with one poll until the reply is there.
 */
using RozOvudu.App.Automation;
using RozOvudu.Engine;

namespace RozOvudu.Game.Tests.App;

/// <summary>The automation commands against the real widget kit, not a stand-in.</summary>
public sealed class UiAutomationTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly AutomationCommands commands;

    public UiAutomationTests()
    {
        Debug.toConsole = false;
        DataFolder.Use(TestSupport.TestPaths.TempDir());
        host = new HeadlessHost();
        Engine.UI.UISample.Register();
        host.LoadScene(Engine.UI.UISample.SceneName);
        host.StepFrames(2);
        commands = new AutomationCommands(host);
    }

    public void Dispose() => DataFolder.Use(null);

    /// <summary>
    /// Gives a command at most 600 frames. A finished command may still have failed, so callers
    /// check Ok themselves.
    /// </summary>
    private AutomationReply Run(string line)
    {
        var task = commands.Start(line);
        for (int i = 0; i < 600 && !task.Done; i++)
        {
            host.Step();
            task.Poll();
        }
        Assert.True(task.Done, $"'{line}' did not finish");
        return task.Reply!;
    }

    [Fact]
    public void ClickingAWidgetByNameGoesThroughInputAndIsSeenInItsLabel()
    {
        Assert.Equal("Ready", Run("text Status").Get<string>("text"));
        var click = Run("click PlayButton");
        Assert.True(click.Ok, click.Json);
        host.StepFrames(2);
        Assert.Equal("Pressed 1x", Run("text Status").Get<string>("text"));
        Assert.True(Run("visible VolumeSlider").Get<bool>("visible"));
    }

    [Fact]
    public void WidgetListNamesTheTreeAndUnknownNamesFail()
    {
        var list = Run("widgets Card");
        Assert.True(list.Ok, list.Json);
        Assert.Contains("PlayButton", list.Json);
        // The listing must stay within the named subtree, not show the whole scene.
        Assert.DoesNotContain("SidePanel", list.Json);
        Assert.False(Run("text NoSuchWidget").Ok);
    }
}
