/*
 * Screens register a close action with BackKey, and a press runs the action of the newest one
 * still open, while a plain Input.GetKeyDown poll sees Escape only if no screen took it. Each test
 * opens screens through Screen, plays presses with Escape, then compares the shared closed list
 * with the QuitPrompt count.
 */
using RozOvudu.Engine;

namespace RozOvudu.Engine.Tests.Core;

/// <summary>One press of Escape is taken by the topmost open screen only.</summary>
public sealed class BackKeyTests : EngineTest
{
    /// <summary>The screen at the bottom: it reads Escape itself, as the menu does for its quit prompt.</summary>
    private sealed class QuitPrompt : MonoBehaviour
    {
        public int asked;

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape)) asked++;
        }
    }

    /// <summary>
    /// The registration holds while go is active, so the close action deactivates it to let the
    /// next press reach the screen below.
    /// </summary>
    private GameObject Screen(string name, List<string> closed)
    {
        var go = new GameObject(name);
        BackKey.While(go, () =>
        {
            closed.Add(name);
            go.SetActive(false);
        });
        return go;
    }

    private void Escape()
    {
        host.Input.KeyTap(KeyCode.Escape);
        // A tap is down in the first frame and up in the second, so the key is released before
        // another press.
        host.StepFrames(2);
    }

    [Fact]
    public void EachPressClosesOnlyTheTopmostScreenAndTheBottomSeesEscapeOnlyWhenNothingIsOpen()
    {
        var prompt = new GameObject("Menu").AddComponent<QuitPrompt>();
        var closed = new List<string>();
        var web = Screen("web view", closed);
        var editor = Screen("clip editor", closed);
        host.StepFrames(1);
        Assert.Equal("clip editor", BackKey.Top);

        Escape();
        Assert.Equal(new[] { "clip editor" }, closed);
        Assert.Equal(0, prompt.asked);
        Assert.True(web.activeSelf);

        Escape();
        Assert.Equal(new[] { "clip editor", "web view" }, closed);
        Assert.Equal(0, prompt.asked);

        Escape();
        Assert.Equal(1, prompt.asked);
        Assert.Null(BackKey.Top);
        Assert.False(editor.activeSelf);
    }

    [Fact]
    public void AScreenClosedByItsOwnButtonOrDestroyedNoLongerTakesThePress()
    {
        var prompt = new GameObject("Menu").AddComponent<QuitPrompt>();
        var closed = new List<string>();
        var lower = Screen("store", closed);
        var hidden = Screen("hidden by its button", closed);
        var gone = Screen("destroyed", closed);
        // Three ways to leave are tried, each on an entry above "store": deactivated, destroyed
        // and disposed. Destroy acts at the end of a frame, hence the step before the press.
        hidden.SetActive(false);
        EngineObject.Destroy(gone);
        var disposed = BackKey.Push("disposed", () => closed.Add("disposed"));
        disposed.Dispose();
        host.StepFrames(1);

        Escape();
        Assert.Equal(new[] { "store" }, closed);
        Assert.Equal(0, prompt.asked);
        Assert.False(lower.activeSelf);
    }

    [Fact]
    public void AFocusedInputFieldTakesEscapeToStopTypingBeforeTheScreenBehindIt()
    {
        var closed = new List<string>();
        var form = Screen("form", closed);
        var field = Engine.UI.UIKit.InputField(Engine.UI.UIRoot.Create("UI").transform, "Field", "name");
        field.Select();
        host.StepFrames(1);
        Escape();
        Assert.False(field.isFocused);
        Assert.Empty(closed);
        Escape();
        Assert.Equal(new[] { "form" }, closed);
        // Closing only deactivates the form, so the object still exists.
        Assert.True(form != null);
    }
}
