/*
 * Tests the widgets by building them with UIKit under a UiFixture root, stepping a frame so that
 * they are laid out, and then sending pointer, wheel or key input through the fixture. Results are
 * read from the widgets, from lists filled by event handlers, or from UISystem, which answers what
 * is hit and what is visible. Positions given to widgets are relative to the parent's centre with
 * y up, while ScreenRect and pointer positions have y down on a 1280 by 720 screen, so the centre
 * is (640, 360). Switches held in static classes are put back by the tests that change them.
 */
using System.Numerics;
using RozOvudu.Engine.Text;
using RozOvudu.Engine.UI;

namespace RozOvudu.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Collects the events of several buttons in one list, so a test can check their order across
    /// buttons as well as their number.
    /// </summary>
    private sealed class Log
    {
        public readonly List<string> events = new();

        public Button Watch(Button b)
        {
            b.onPress.Add(_ => events.Add(b.name + ".press"));
            b.onRelease.Add(_ => events.Add(b.name + ".release"));
            b.onClick.Add(_ => events.Add(b.name + ".click"));
            b.onHoverOver.Add(_ => events.Add(b.name + ".hover"));
            return b;
        }
    }

    [Fact]
    public void CopiesOfALabelEachShowTheirOwnTextAsTheTextsChange()
    {
        // Rows made from a template row: changing one row's text leaves the template and the other rows
        // as they are, whether the text is set as a string or as characters written in place.
        var ui = new UiFixture();
        var template = UIKit.Label(ui.Root, "Row", "", 24);
        template.SetText("template");
        Assert.Equal("template", template.plainText);
        var rows = Enumerable.Range(0, 3).Select(_ => EngineObject.Instantiate(template.gameObject, ui.Root).GetComponent<Label>()!).ToList();
        // One buffer is overwritten for each row, so a label must take its characters over during
        // SetText. Rounds 0 and 2 write characters and round 1 sets a string, so each row switches
        // between the two ways in both directions.
        Span<char> chars = stackalloc char[32];
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < rows.Count; i++)
            {
                if (round == 1) rows[i].text = $"row {i} round {round}";
                else
                {
                    Assert.True(chars.TryWrite($"row {i} round {round}", out int n));
                    rows[i].SetText(chars[..n]);
                }
                // Reading both texts right after each change catches a row that still shows its
                // previous text.
                Assert.Equal(rows[i].text, rows[i].plainText);
            }
        Assert.Equal("template", template.plainText);
        template.SetText("changed");
        Assert.Equal(("changed", "changed"), (template.text, template.plainText));
        Assert.Equal(new[] { "row 0 round 2", "row 1 round 2", "row 2 round 2" }, rows.Select(r => r.plainText));
        Assert.Equal(new[] { "row 0 round 2", "row 1 round 2", "row 2 round 2" }, rows.Select(r => r.text));
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameButtonAndReleaseGoesToThePressedOne()
    {
        var ui = new UiFixture();
        var log = new Log();
        var a = log.Watch(UIKit.Button(ui.Root, "A", "A").At(-200, 0));
        var b = log.Watch(UIKit.Button(ui.Root, "B", "B").At(200, 0));
        ui.host.Step();

        ui.Tap(a.widget!);
        Assert.Equal(new[] { "A.hover", "A.press", "A.release", "A.click" }, log.events);

        // Pressed on A, released over B: A gets its release, nobody clicks, B gets nothing but hover.
        log.events.Clear();
        // The pointer already rests on A after the tap, which is why the expected list has no
        // second "A.hover".
        ui.Down(UiFixture.Center(a.widget!));
        ui.Move(UiFixture.Center(b.widget!));
        ui.Up(UiFixture.Center(b.widget!));
        Assert.Equal(new[] { "A.press", "B.hover", "A.release" }, log.events);

        // Handlers without the event argument can be added and removed too.
        int plain = 0;
        void Count() => plain++;
        a.onClick.Add(Count);
        ui.Tap(a.widget!);
        // Naming Count here makes a new delegate, equal to the one added but not the same object,
        // so Remove has to match by equality.
        a.onClick.Remove(Count);
        ui.Tap(a.widget!);
        Assert.Equal(1, plain);

        // Pressed on A, released on empty screen.
        log.events.Clear();
        ui.Down(UiFixture.Center(a.widget!));
        ui.Up(new Vector2(640, 650));
        Assert.DoesNotContain("A.click", log.events);
        Assert.Contains("A.release", log.events);
    }

    [Fact]
    public void DisabledButtonGetsNoEventsButStillCoversWhatIsUnderIt()
    {
        var ui = new UiFixture();
        var log = new Log();
        var under = log.Watch(UIKit.Button(ui.Root, "Under", "U", 300, 100));
        var top = log.Watch(UIKit.Button(ui.Root, "Top", "T", 300, 100));
        // The depth puts Top above Under. The tap must then reach neither button: a disabled
        // button keeps its place in the hit test and swallows the tap.
        top.widget!.depth = 5;
        top.isEnabled = false;
        ui.host.Step();
        ui.Tap(top.widget!);
        Assert.Empty(log.events);
        Assert.Equal(UITheme.Accent.r * 0.55f, top.widget!.color.r, 3); // the disabled look

        top.isEnabled = true;
        // A colour the game gives the picture becomes the button's normal colour.
        ui.Move(new Vector2(20, 20));
        top.widget!.color = Color.green;
        ui.host.StepFrames(3);
        Assert.Equal(Color.green, top.widget.color);
        // Green has a full green channel of 1, so the disabled look is 1 × 0.55. Enabling must
        // bring back green and not the theme's accent colour, and both changes show without a
        // frame in between.
        top.isEnabled = false;
        Assert.Equal(0.55f, top.widget.color.g, 3);
        top.isEnabled = true;
        Assert.Equal(Color.green, top.widget.color);
        ui.Tap(top.widget!);
        Assert.Contains("Top.click", log.events);
        Assert.DoesNotContain("Under.click", log.events);
    }

    [Fact]
    public void ToggleAndSliderRaiseChangeEventsWhenSetFromCode()
    {
        var ui = new UiFixture();
        var toggle = UIKit.Toggle(ui.Root, "Music", "Music", on: false);
        var slider = UIKit.Slider(ui.Root, "Sensitivity", 400, 0.5f).At(0, -200);
        ui.host.Step();
        var toggled = new List<bool>();
        var slid = new List<float>();
        toggle.onChange.Add(toggled.Add);
        slider.onChange.Add(slid.Add);

        toggle.value = true;
        toggle.value = true; // unchanged: no second event
        // The silent change to false makes the next assignment a real change again, hence two
        // events in the list although true was assigned three times.
        toggle.SetWithoutNotify(false);
        toggle.isOn = true;
        Assert.Equal(new[] { true, true }, toggled);
        Assert.Equal(1f, toggle.checkmark!.alpha);

        slider.value = 0.25f;
        slider.value = 0.25f;
        // 7 is cut to 1 before the event is raised. The silent 0.1 that follows is missing from
        // the list but must still move the filled part of the track.
        slider.value = 7f; // clamped to the range
        slider.SetValueWithoutNotify(0.1f);
        Assert.Equal(new[] { 0.25f, 1f }, slid);
        Assert.Equal(0.1f, ((Sprite)slider.foreground!).fillAmount, 3);

        // A tap a quarter along the track sets a quarter.
        var r = slider.widget!.ScreenRect;
        // The hit may be a child of the slider, such as its fill, so the slider is looked up
        // through the parents.
        Assert.Same(slider, UISystem.HitTest(new Vector2(r.x + r.width * 0.25f, r.center.Y))?.GetComponentInParent<Slider>());
        ui.Tap(new Vector2(r.x + r.width * 0.25f, r.center.Y));
        Assert.Equal(0.25f, slider.value, 2);
        Assert.Equal(0.25f, slid[^1], 2);

        // The caption is part of the switch.
        ui.Tap(UiFixture.Center(toggle.GetComponentInChildren<Label>()!));
        Assert.False(toggle.value);

        // Toggles of one group act as radio buttons.
        var x = UIKit.Toggle(ui.Root, "X", "X", true).At(0, 200);
        var y = UIKit.Toggle(ui.Root, "Y", "Y").At(0, 260);
        // X is already on when the group is set; switching Y on must then switch X off without X
        // being touched.
        x.group = y.group = 3;
        y.value = true;
        Assert.False(x.value);
    }

    [Fact]
    public void DepthAlphaRotationAndClippingDecideWhatIsHitAndShown()
    {
        var ui = new UiFixture();
        var panel = UIKit.Panel(ui.Root, "Panel", 400, 200, clipping: true);
        panel.alpha = 0.5f;
        var low = UIKit.Sprite(panel.transform, "Low", "white", Color.white, 100, 100);
        var high = UIKit.Sprite(panel.transform, "High", "white", Color.white, 100, 100);
        low.raycastTarget = high.raycastTarget = true;
        // Low was added before High and would lie beneath it; the greater depth brings it to the
        // front for the hit test.
        low.depth = 2;
        // The panel's 0.5 times 3 is 1.5, which is cut to 1. Clamping before inheriting would give
        // 0.5 instead.
        high.alpha = 3f; // out of range values are clamped after inheriting
        // The panel reaches 100 units up from its centre and this sprite begins at 275, so it is
        // clipped away completely.
        var outside = UIKit.Sprite(panel.transform, "Outside", "white", Color.white, 50, 50).At(0, 300);
        outside.raycastTarget = true;
        ui.host.Step();

        Assert.Same(low, UISystem.HitTest(new Vector2(640, 360)));
        Assert.Equal(1f, high.FinalAlpha, 3);
        Assert.Equal(0.5f, low.FinalAlpha, 3);
        panel.alpha = 0.5f;
        low.alpha = 0.5f;
        ui.host.Step();
        // Alphas multiply down the tree: 0.5 of the panel times 0.5 of the sprite.
        Assert.Equal(0.25f, low.FinalAlpha, 3);
        // Clipped away: neither hit nor listed.
        Assert.Null(UISystem.HitTest(UiFixture.Center(outside)));
        Assert.DoesNotContain(UISystem.VisibleWidgets(), w => w.Name == "Outside");

        var bar = UIKit.Sprite(ui.Root, "Bar", "white", Color.white, 300, 20).At(-400, 0);
        bar.raycastTarget = true;
        // Turned by 90 degrees, the 300 by 20 bar centred on (240, 360) covers x 230 to 250 and y
        // 210 to 510. The first point lies inside only because of the turn, and the second, 120 to
        // the right, would be inside only without it.
        bar.transform.localEulerAngles = new Vector3(0, 0, 90);
        ui.host.Step();
        Assert.Same(bar, UISystem.HitTest(new Vector2(240, 360 - 120)));
        Assert.Null(UISystem.HitTest(new Vector2(240 + 120, 360)));
    }

    [Fact]
    public void AnchorsStretchAndPlaceWithinTheParent()
    {
        var ui = new UiFixture();
        var card = UIKit.Sprite(ui.Root, "Card", "panel", Color.white, 400, 300).At(100, 50);
        var header = UIKit.Sprite(card.transform, "Header", "bar", Color.white, 10, 40);
        // Anchors at both ends of the top edge make the width follow the card: 400 - 20 = 380,
        // which leaves 10 on each side and puts the left edge at 540 + 10 = 550. The height stays
        // the 40 it was made with.
        header.anchorMin = new Vector2(0, 1);
        header.anchorMax = new Vector2(1, 1);
        header.sizeDelta = new Vector2(-20, 0);
        header.pivot = new Vector2(0.5f, 1);
        var corner = UIKit.Sprite(card.transform, "Corner", "circle", Color.white, 20, 20);
        // Anchor (1, 0) is the card's lower right corner. An offset of (-15, 15) goes left and up,
        // so on the screen, where y points down, 15 is taken from both coordinates.
        corner.anchorMin = corner.anchorMax = new Vector2(1, 0);
        corner.anchoredPosition = new Vector2(-15, 15);
        ui.host.Step();

        Assert.Equal(380, header.width, 3);
        // Header hangs from the card's top edge: card centre (740, 310) virtual, top at 160.
        Assert.Equal(new UIRect(550, 160, 380, 40), header.ScreenRect);
        Assert.Equal(new Vector2(-15, 15), corner.anchoredPosition);
        Assert.Equal(new Vector2(740 + 200 - 15, 310 + 150 - 15), corner.ScreenRect.center);
    }

    [Fact]
    public void InputSwitchesAndTouchBlockersWorkApartFromVisuals()
    {
        var ui = new UiFixture();
        var log = new Log();
        var b = log.Watch(UIKit.Button(ui.Root, "B", "B"));
        ui.host.Step();

        // The root's switch and the layer's switch are tried one at a time, each put back before
        // the next, so either alone must stop the tap. The empty log rules out hover events as
        // well.
        ui.root.inputEnabled = false;
        ui.Tap(b.widget!);
        ui.root.inputEnabled = true;
        UISystem.SetLayerInputEnabled(0, false);
        ui.Tap(b.widget!);
        UISystem.SetLayerInputEnabled(0, true);
        Assert.Empty(log.events);

        // A modal dim: its picture stays while its blocker is switched off and on.
        var dim = UIKit.Sprite(ui.Root, "Dim", "white", UITheme.Dim, 1280, 720);
        dim.depth = 10;
        // The blocker, not the picture, stops the touches: once it is disabled the tap reaches the
        // button although the dim still lies above it.
        var blocker = dim.gameObject.AddComponent<TouchBlocker>();
        blocker.depth = 10;
        ui.host.Step();
        ui.Tap(b.widget!);
        Assert.Empty(log.events);
        blocker.enabled = false;
        ui.host.Step();
        ui.Tap(b.widget!);
        Assert.Contains("B.click", log.events);
        Assert.Contains(UISystem.VisibleWidgets(), w => w.Name == "Dim");
    }

    [Fact]
    public void DragEventsCarryPositionDeltaAndButton()
    {
        var ui = new UiFixture();
        var pad = UIKit.Sprite(ui.Root, "Pad", "white", Color.white, 400, 400);
        var trigger = pad.gameObject.AddComponent<EventTrigger>();
        var drags = new List<(Vector2 pos, Vector2 delta, int button)>();
        bool started = false, ended = false;
        trigger.onDragStart.Add(_ => started = true);
        trigger.onDrag.Add(e => drags.Add((e.position, e.delta, e.button)));
        trigger.onDragEnd.Add(_ => ended = true);
        ui.host.Step();

        ui.Down(new Vector2(600, 360), button: 1);
        ui.Move(new Vector2(620, 360));
        ui.Move(new Vector2(650, 380));
        ui.Up(new Vector2(650, 380), button: 1);
        Assert.True(started && ended);
        // The delta is measured from the previous move, not from the press: (650, 380) - (620,
        // 360) = (30, 20).
        Assert.Equal((new Vector2(650, 380), new Vector2(30, 20), 1), drags[^1]);

        // Drags that start where no widget is go to the screen's drag area.
        var area = UIKit.DragArea(ui.Root, "Orbit");
        var orbit = Vector2.Zero;
        area.onDrag.Add(e => orbit += e.delta);
        int padDrags = drags.Count;
        // This point lies outside the pad, which covers x 440 to 840, so the area gets the drag
        // and the pad's list must not grow.
        ui.Down(new Vector2(100, 100));
        ui.Move(new Vector2(140, 100));
        ui.Up(new Vector2(140, 100));
        // The full 40 units must arrive; none may be lost in deciding that the press has become a
        // drag.
        Assert.Equal(new Vector2(40, 0), orbit);
        Assert.Equal(padDrags, drags.Count);
    }

    [Fact]
    public void ScrollPanelClipsDragsSpringsBackAndSpringsToAPosition()
    {
        var ui = new UiFixture();
        var sv = UIKit.ScrollView(ui.Root, "List", 300, 200);
        var rows = new List<Button>();
        // Rows are 50 apart from y = 80 downwards. Row 9 sits at -370 while the view shows only
        // -100 to 100, so it starts out hidden.
        for (int i = 0; i < 10; i++) rows.Add(UIKit.Button(sv.content!, $"Row{i}", $"Row {i}", 280, 40).At(0, 80 - i * 50));
        ui.host.Step();
        Assert.Null(UISystem.FindVisible("Row9"));

        // Dragging over a row scrolls and cancels the row's click.
        bool clicked = false;
        rows[1].onClick.Add(_ => clicked = true);
        var start = UiFixture.Center(rows[1].widget!);
        ui.Down(start);
        // The drag is sent in five moves, a frame each, as a finger would make it. Moving down the
        // screen lowers the content's y, which starts at 0, the top of the list.
        for (int i = 1; i <= 5; i++) ui.Move(start + new Vector2(0, 20 * i));
        ui.Up(start + new Vector2(0, 100));
        Assert.True(sv.content!.localPosition.Y < -50);
        Assert.False(clicked);
        // Dragged past the top: it springs back inside on real time, even with the game paused.
        Time.timeScale = 0;
        ui.host.StepFrames(90);
        Assert.Equal(Vector2.Zero, sv.Overshoot());
        Assert.Equal(0, sv.content!.localPosition.Y, 0);

        bool arrived = false;
        sv.onSpringFinished.Add(() => arrived = true);
        // At 250 the content has moved up far enough for row 7, placed at -270, to sit at -20,
        // inside the view.
        sv.SpringTo(new Vector2(0, 250));
        ui.host.StepFrames(120);
        Assert.True(arrived);
        Assert.Equal(250, sv.content.localPosition.Y, 1);
        Assert.NotNull(UISystem.FindVisible("Row7"));

        // The wheel scrolls too; a reset puts the list back at its start.
        float before = sv.content.localPosition.Y;
        // The pointer has to be over the list for the wheel to scroll it. A turn of -1 moves
        // further down the list, which raises the content's y.
        ui.host.Input.PointerMove(640, 360);
        ui.host.Input.Wheel(-1);
        ui.host.Step();
        Assert.True(sv.content.localPosition.Y > before);
        sv.ResetPosition();
        Assert.Equal(0, sv.content.localPosition.Y, 1);
        Time.timeScale = 1;
    }

    [Fact]
    public void PopupListOpensSelectsAndReportsCodeChanges()
    {
        var ui = new UiFixture();
        var list = UIKit.PopupList(ui.Root, "Steering", new[] { "Tilt", "Buttons", "Gamepad" }, "Tilt");
        var changes = new List<string>();
        // Current is read inside the handler, where it refers to the list raising the event.
        list.onChange.Add(_ => changes.Add(PopupList.Current!.value));
        ui.host.Step();

        ui.Tap(list.widget!);
        Assert.True(list.isOpen);
        // Open lists name their entries "Item " plus the option, which is how the entry is found
        // on the screen.
        var item = UISystem.FindVisible("Item Gamepad");
        Assert.NotNull(item);
        ui.Tap(item.Value.Rect.center);
        ui.host.Step();
        Assert.False(list.isOpen);
        Assert.Equal("Gamepad", list.value);
        Assert.Equal("Gamepad", list.captionLabel!.text);

        // Index 1 is "Buttons". Setting it from code must raise the same event as a tap on an
        // entry.
        list.index = 1;
        Assert.Equal(new[] { "Gamepad", "Buttons" }, changes);

        // A tap outside closes without a change.
        ui.Tap(list.widget!);
        ui.Tap(new Vector2(40, 40));
        ui.host.Step();
        Assert.False(list.isOpen);
        // Opening and closing the list without a choice must leave the two earlier changes as the
        // only ones.
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void InputFieldTakesTypedTextUpToItsLimitAndSubmits()
    {
        var ui = new UiFixture();
        var field = UIKit.InputField(ui.Root, "Name", "Rider name");
        field.characterLimit = 8;
        string? submitted = null;
        field.onSubmit.Add(s => submitted = s);
        ui.host.Step();
        // While the field is empty, its text label shows the hint.
        Assert.Equal("Rider name", field.textLabel!.plainText);

        ui.Tap(field.widget!);
        Assert.True(field.isFocused);
        // Twelve characters are typed against a limit of 8: "Ayşe", "[b]" and "K" make exactly
        // eight, and the rest is dropped. Backspace then takes off the K before the text is
        // submitted.
        ui.host.Input.Type("Ayşe[b]Kaya!");
        ui.host.Step();
        Assert.Equal("Ayşe[b]K", field.text);
        // Typed markup shows literally.
        Assert.StartsWith("Ayşe[b]K", field.textLabel.plainText);
        ui.host.Input.KeyTap(KeyCode.Backspace);
        ui.host.Step();
        ui.host.Input.KeyTap(KeyCode.Return);
        ui.host.StepFrames(2);
        Assert.Equal("Ayşe[b]", submitted);
        Assert.Equal("Ayşe[b]", UiInspection.Inspector!.Find("Name")!.Text);
        Assert.False(field.isFocused);
    }

    /// <summary>
    /// Answers only for "go"; the null for other keys makes a label show the key itself.
    /// </summary>
    private sealed class Table : ITextProvider
    {
        public string lang = "English";
        public string? Get(string key) => key == "go" ? (lang == "Russian" ? "Вперёд" : lang == "Hindi" ? "चलो" : "Go") : null;
    }

    [Fact]
    public void LabelsFollowTheirKeyAndReportPrintedSizeAndTheAutomationListsThem()
    {
        var ui = new UiFixture();
        var table = new Table();
        UILocalization.Provider = table;
        var go = UIKit.Label(ui.Root, "GoLabel", "", 40);
        go.key = "go";
        var missing = UIKit.Label(ui.Root, "Missing", "", 20).At(0, 100);
        missing.key = "no_such_key";
        ui.host.Step();
        Assert.Equal("Go", go.text);
        float en = go.printedSize.X;
        Assert.True(en > 0);
        Assert.Equal(en, go.width, 3);

        // The table is switched first, so it already answers in Hindi when the language change
        // makes the labels fetch their texts again.
        table.lang = "Hindi";
        UILocalization.language = "Hindi";
        ui.host.Step();
        Assert.Equal("चलो", go.text);
        Assert.Equal("no_such_key", missing.text);

        var info = UISystem.FindVisible("GoLabel");
        Assert.NotNull(info);
        Assert.Equal("चलो", info.Value.Text);
        Assert.Equal("UI/GoLabel", info.Value.Path);
        Assert.True(info.Value.Rect.width > 0);

        var button = UIKit.Button(ui.Root, "Buy", "Buy now").At(0, -200);
        button.isEnabled = false;
        ui.host.Step();
        var inspector = UiInspection.Inspector!;
        Assert.Equal("Buy now", inspector.Find("Buy")!.Text);
        Assert.False(inspector.Find("Buy")!.Enabled);
        // The inspector finds a widget by bare name or by path, and its rectangle must match the
        // one UISystem reports.
        Assert.Equal(UISystem.FindVisible("Buy")!.Value.Rect.center.X, inspector.Find("UI/Buy")!.VirtualRect.CenterX, 2);

        // FindVisible drops a hidden widget, while the inspector's Find still returns it, marked
        // as not visible. Neither needs a frame to notice the change.
        go.gameObject.SetActive(false);
        Assert.Null(UISystem.FindVisible("GoLabel"));
        Assert.False(inspector.Find("GoLabel")!.Visible);
        Assert.DoesNotContain(inspector.Widgets("Buy"), w => w.Name == "GoLabel");
        // The provider and the language are static and would otherwise carry over into other
        // tests.
        UILocalization.Provider = null;
        UILocalization.language = "English";
    }

    [Fact]
    public void LabelShrinksOrWrapsToItsWidth()
    {
        var ui = new UiFixture();
        var text = "Close calls above one hundred";
        float natural = TextLayout.Measure(text, 24).X;
        var shrink = UIKit.Label(ui.Root, "Shrink", text, 24);
        shrink.overflow = Overflow.ShrinkContent;
        // At half the natural width the text cannot fit at size 24, so it must shrink until it
        // fills that width exactly.
        shrink.size = new Vector2(natural / 2, 30);
        var wrap = UIKit.Label(ui.Root, "Wrap", text, 24).At(0, 200);
        wrap.overflow = Overflow.ResizeHeight;
        wrap.width = natural / 2;
        ui.host.Step();
        Assert.Equal(natural / 2, shrink.printedSize.X, 1);
        // Half the width needs at least two lines, so the height must grow to 2 × 24 = 48 or more.
        Assert.True(wrap.height >= 48);
        Assert.True(wrap.printedSize.X <= natural / 2);
    }

    [Fact]
    public void ProceduralSpritesArePainted()
    {
        foreach (var name in new[] { "panel", "button", "coin", "lock", "star", "arrow_left", "knob" })
        {
            var d = UISprites.Get(name)!;
            // The lock and the left arrow are excused from the opaque centre; the ink count below
            // still applies to them. Sprites are addressed by offsets into one shared sheet, hence
            // d.x and d.y.
            Assert.True(UISprites.AlphaAt(d.x + d.w / 2, d.y + d.h / 2) > 200 || name == "lock" || name == "arrow_left", name);
            int ink = 0;
            // Every fourth pixel is read in both directions, so 20 samples stand for about 320
            // pixels.
            for (int y = 0; y < d.h; y += 4)
                for (int x = 0; x < d.w; x += 4)
                    ink += UISprites.AlphaAt(d.x + x, d.y + y) > 128 ? 1 : 0;
            Assert.True(ink > 20, $"{name} has {ink} inked samples");
        }
        var coin = UISprites.ToTexture("coin")!;
        // The texture holds the coin alone, so its coordinates start at 0 and not at the sprite's
        // place in the sheet.
        Assert.Equal(UISprites.Get("coin")!.w, coin.width);
        Assert.True(coin.GetPixel(coin.width / 2, coin.height / 2).a > 0.9f);
        Assert.Null(UISprites.ToTexture("no such sprite"));
    }
}
