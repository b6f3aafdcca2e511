/*
 * Builds demonstration interfaces out of UIKit parts. Register hooks them in: Build runs as the
 * builder of its own scene, DecorateEngineSample runs through the Decorate event, and BuildRideHud
 * runs when the ride bench scene has loaded. Each of the three creates its own UIRoot and fills
 * it, with positions relative to the parent and y pointing up. Only Build attaches handlers; the
 * numbers in the ride HUD are fixed sample texts.
 */
using System.Numerics;
using RozOvudu.Engine.Text;
using RozOvudu.Engine.Tweening;


namespace RozOvudu.Engine.UI;

/// <summary>
/// A small scene that shows the interface kit at work: a card with texts in several scripts, a button,
/// a slider with its value, toggles, a pop-up list, a scroll list, an input field and the sprite set.
/// Run it with <c>--scene uiSample</c>.
/// </summary>
public static class UISample
{
    public const string SceneName = "uiSample";

    /// <summary>Registers "uiSample", adds a panel to the drawing layer's sample and a ride HUD to its ride bench.</summary>
    public static void Register()
    {
        SceneManager.Register(SceneName, _ => Build());
        StillSample.Register();
        // Removing before adding leaves one subscription however often Register is called; without
        // it a second call would build the panel and the HUD twice.
        SampleScenes.Decorate -= DecorateEngineSample;
        SampleScenes.Decorate += DecorateEngineSample;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // Other scenes pass through here too and are left alone.
        if (scene.name == SampleScenes.RideBench) BuildRideHud();
    }

    /// <summary>A small panel over the 3D sample: texts in four scripts, a button and a slider.</summary>
    public static void DecorateEngineSample(Scene scene)
    {
        var root = UIRoot.Create("Sample UI");
        // Spans x from -615 to -185 and y from 0 to 330, inside the 640 x 360 half-size of the
        // virtual screen.
        var card = UIKit.Card(root.transform, "InfoPanel", 430, 330, UITheme.PanelDark.WithAlpha(0.9f)).At(-400, 165);
        UIKit.Label(card.transform, "Title", "Roz Ovudu", 34, UITheme.AccentLight, bold: true).At(0, 128);
        string[] lines = { "Latin: Zażółć gęślą jaźń", "Кириллица: Гараж", "हिन्दी: सेटिंग्स क्षत्रिय", "日本語: ガレージ" };
        for (int i = 0; i < lines.Length; i++)
        {
            // Rows go down 38 units at a time: y = 80, 42, 4, -34. With the left pivot set below,
            // the text starts 25 units inside the card's edge at -215.
            var l = UIKit.Label(card.transform, $"Script{i}", lines[i], 24).At(-190, 80 - i * 38);
            l.pivot = new Vector2(0, 0.5f);
            l.alignment = TextAlignment.Left;
        }
        UIKit.Slider(card.transform, "SampleSlider", 240, 0.6f).At(-60, -86);
        UIKit.Button(card.transform, "SampleButton", "START", 180, 56).At(-90, -136);
    }

    /// <summary>A ride HUD of about 40 widgets (score, time, speed, distance, combo, controls), as a ride shows.</summary>
    public static UIRoot BuildRideHud()
    {
        var root = UIRoot.Create("HUD Root");
        var top = UIKit.Sprite(root.transform, "TopBar", "bar", UITheme.PanelDark.WithAlpha(0.75f), 760, 64).At(0, 320);
        top.type = SpriteType.Sliced;
        string[] groups = { "SCORE", "TIME", "SPEED", "DISTANCE" };
        // Paired with groups by index, so both arrays need the same length.
        string[] values = { "128,450", "87.4", "214", "12.56" };
        for (int i = 0; i < groups.Length; i++)
        {
            // Centres of four 190-unit columns across the 760-unit bar: -285, -95, 95, 285.
            float x = -285 + i * 190;
            // The objects are named after the group, such as "lblSCORE" and "valSCORE", so
            // changing a heading also changes the names that lookups use.
            UIKit.Label(top.transform, "lbl" + groups[i], groups[i], 14, UITheme.TextDim, bold: true).At(x, 14);
            var v = UIKit.Label(top.transform, "val" + groups[i], values[i], 26, Color.white, bold: true).At(x, -10);
            v.effect = TextEffect.Shadow;
        }
        var combo = UIKit.Sprite(root.transform, "ComboTrack", "bar", UITheme.Track.WithAlpha(0.8f), 300, 16).At(0, 270);
        combo.type = SpriteType.Sliced;
        combo.borderScale = 0.25f;
        // Child of the track and equal to it in size, so the part not filled shows the track: 0.65
        // covers 195 of 300 units.
        var comboFill = UIKit.Sprite(combo.transform, "ComboFill", "bar", UITheme.Teal, 300, 16);
        comboFill.type = SpriteType.Filled;
        comboFill.borderScale = 0.25f;
        comboFill.fillAmount = 0.65f;
        UIKit.Label(root.transform, "ComboValue", "x4 COMBO", 22, UITheme.AccentLight, bold: true).At(0, 240).effect = TextEffect.Outline;
        UIKit.IconButton(root.transform, "btnPause", "pause", 60).At(590, 310);
        foreach (var (name, icon, x) in new[] { ("btnLeft", "arrow_left", -560f), ("btnRight", "arrow_right", -430f) })
        {
            var b = UIKit.IconButton(root.transform, name, icon, 110, UITheme.PanelDark.WithAlpha(0.7f));
            // Moving the button moves the circle and icon with it, since the Button sits on the
            // circle's object.
            b.At(x, -260);
        }
        foreach (var (name, label, x, col) in new[] { ("btnBrake", "BRAKE", 400f, new Color(0.8f, 0.2f, 0.2f)), ("btnThrottle", "GAS", 560f, new Color(0.2f, 0.7f, 0.3f)) })
        {
            var pad = UIKit.Sprite(root.transform, name, "button", col.WithAlpha(0.85f), 130, 150).At(x, -250);
            pad.type = SpriteType.Sliced;
            // The pads carry an EventTrigger instead of a Button and are known by their object
            // names, "btnBrake" and "btnThrottle"; no handler is attached here.
            pad.gameObject.AddComponent<EventTrigger>();
            UIKit.Label(pad.transform, "Label", label, 24, Color.white, bold: true);
        }
        for (int i = 0; i < 2; i++)
        {
            // A mirrored pair 20 units in from either screen edge. Both fill vertically, so 0.4
            // shows 56 of the 140 units.
            var bar = UIKit.Sprite(root.transform, $"wheelieProgress{i}", "bar", UITheme.Accent, 16, 140).At(i == 0 ? -620 : 620, 40);
            bar.type = SpriteType.Filled;
            bar.fillDirection = FillDirection.Vertical;
            bar.borderScale = 0.25f;
            bar.fillAmount = 0.4f;
        }
        UIKit.Sprite(root.transform, "CoinIcon", "coin", Color.white, 34, 34).At(-590, 310);
        UIKit.Label(root.transform, "CoinValue", "3,420", 24, UITheme.Gold, bold: true).At(-530, 310);
        // One lit star and two empty ones, at x = -40, 0 and 40.
        for (int i = 0; i < 3; i++) UIKit.Sprite(root.transform, $"boost{i}", i == 0 ? "star" : "star_empty", Color.white, 30, 30).At(-40 + i * 40, 200);
        return root;
    }

    public static UIRoot Build()
    {
        var root = UIRoot.Create("UI Root");
        var bg = UIKit.Sprite(root.transform, "Background", "white", new Color(0.16f, 0.22f, 0.34f), Screen.VirtualWidth, Screen.VirtualHeight);
        bg.gradientBottom = new Color(0.05f, 0.06f, 0.1f);
        // Background at -100 and glow at -99 stay behind the card shadows, which UIKit.Card puts
        // at -1.
        bg.depth = -100;
        var glow = UIKit.Sprite(bg.transform, "Glow", "glow", UITheme.Accent.WithAlpha(0.18f), 900, 900).At(-420, 260);
        glow.depth = -99;

        // Covers x from -590 to 230; the side panel starts at 260, leaving a gap of 30. Both cards
        // end at y = -270, above the icon strip, whose top is at -300.
        var card = UIKit.Card(root.transform, "Card", 820, 590).At(-180, 25);
        var title = UIKit.Label(card.transform, "Title", "Roz Ovudu", 52, Color.white, bold: true).At(0, 240);
        title.applyGradient = true;
        title.gradientTop = UITheme.AccentLight;
        title.gradientBottom = UITheme.Accent;
        title.effect = TextEffect.Shadow;
        UIKit.Label(card.transform, "Subtitle", "[ffffff]Garage[-] · Settings · [ffb84d]Career[-]", 24, UITheme.TextDim).At(0, 192);

        string[] lines =
        {
            "English: Ride through endless traffic",
            "Türkçe · Polski: Zażółć gęślą jaźń",
            "Русский: Гараж и настройки",
            "हिन्दी: गैराज और सेटिंग्स क्षत्रिय",
            "日本語: ガレージと設定",
            "中文: 车库和设置 · 한국어: 차고와 설정",
        };
        for (int i = 0; i < lines.Length; i++)
        {
            // Six rows 46 units apart, from y = 130 down to -100, which keeps them clear of the
            // slider row at -160.
            var l = UIKit.Label(card.transform, $"Line{i}", lines[i], 28).At(-370, 130 - i * 46);
            l.pivot = new Vector2(0, 0.5f);
            l.alignment = TextAlignment.Left;
        }

        // The starting text is written out because UIKit.Slider sets its value without notifying;
        // it has to match the 0.7 passed below.
        var value = UIKit.Label(card.transform, "SliderValue", "Volume 70%", 24, UITheme.TextDim).At(230, -160);
        var slider = UIKit.Slider(card.transform, "VolumeSlider", 380, 0.7f).At(-160, -160);
        // Rounding hides float noise and fractions, so 0.424 reads "Volume 42%".
        slider.onChange.Add(v => value.text = $"Volume {Math.Round(v * 100)}%");

        var play = UIKit.Button(card.transform, "PlayButton", "PLAY", 260, 72).At(-230, -238);
        var playIcon = UIKit.Sprite(play.transform, "Icon", "play", Color.white, 28, 28).At(-90, 2);
        // Lets a touch on the icon reach the button under it.
        playIcon.raycastTarget = false;
        var status = UIKit.Label(card.transform, "Status", "Ready", 24, UITheme.TextDim).At(140, -238);
        // Captured by the handler below, so the count belongs to this one build and starts at zero
        // when the scene is built again.
        int clicks = 0;
        play.onClick.Add(_ =>
        {
            clicks++;
            status.text = $"Pressed {clicks}x";
            Tween.PunchScale(play.transform, new Vector3(0.12f, 0.12f, 0), 0.35f, 6);
        });
        var locked = UIKit.Button(card.transform, "LockedButton", "", 72, 72, null, UITheme.PanelLight).At(320, -238);
        UIKit.Sprite(locked.transform, "Lock", "lock", Color.white, 36, 36).raycastTarget = false;
        // A disabled control stays on screen, and UIInspector reports it as taking no input.
        locked.isEnabled = false;

        // Right column: currency, stars, controls.
        var side = UIKit.Card(root.transform, "SidePanel", 340, 590, UITheme.PanelDark).At(430, 25);
        var coin = UIKit.Sprite(side.transform, "CoinIcon", "coin", Color.white, 44, 44).At(-110, 245);
        UIKit.Label(side.transform, "CoinText", "12,500", 30, UITheme.Gold, bold: true).At(-20, 245);
        UIKit.Sprite(side.transform, "GemIcon", "gem", Color.white, 40, 40).At(60, 245);
        UIKit.Label(side.transform, "GemText", "85", 30, Color.white, bold: true).At(115, 245);
        // PingPong runs the scale up to 1.12 and back again, which makes the coin pulse.
        TweenScale.Begin(coin.gameObject, 0.8f, new Vector3(1.12f, 1.12f, 1)).style = TweenStyle.PingPong;
        for (int i = 0; i < 3; i++)
            UIKit.Sprite(side.transform, $"Star{i}", i < 2 ? "star" : "star_empty", Color.white, 56, 56).At(-64 + i * 64, 175);

        UIKit.Toggle(side.transform, "SoundToggle", "Sound", true).At(-120, 100);
        UIKit.Toggle(side.transform, "VibrationToggle", "Vibration", false).At(-120, 44);
        // The starting value is one of the items, so caption and list agree from the outset.
        UIKit.PopupList(side.transform, "SteeringList", new[] { "Tilt", "Buttons", "Handlebar", "Gamepad" }, "Tilt", 280).At(0, -20);
        var name = UIKit.InputField(side.transform, "NameField", "Rider name", 280).At(0, -84);
        name.characterLimit = 16;

        // The view is 150 units tall and rows are 50 apart, so three fit at first (y = 50, 0,
        // -50); the other five, down to -300, are reached by scrolling.
        var list = UIKit.ScrollView(side.transform, "MissionList", 300, 150).At(0, -196);
        for (int i = 0; i < 8; i++)
        {
            // UIKit.ScrollView has assigned content, hence the null-forgiving mark. Rows belong
            // under it, not under the view, or they would not move with the scroll.
            var row = UIKit.Sprite(list.content!, $"Mission{i + 1}", "bar", i % 2 == 0 ? UITheme.Panel : UITheme.PanelLight, 280, 44).At(0, 50 - i * 50);
            row.type = SpriteType.Sliced;
            row.raycastTarget = true;
            var rl = UIKit.Label(row.transform, "Label", $"Mission {i + 1}", 22).At(-120, 0);
            rl.pivot = new Vector2(0, 0.5f);
            UIKit.Sprite(row.transform, "Arrow", "arrow_right", UITheme.TextDim, 20, 20).At(118, 0);
        }

        // The icon strip along the bottom.
        string[] icons = { "arrow_left", "arrow_right", "arrow_up", "arrow_down", "check", "cross", "plus", "pause", "home", "gear", "sound", "key", "lock", "star_white", "trophy" };
        // Fifteen buttons of 52 units at steps of 64, so 12 units lie between neighbours and the
        // centres run from x = -560 to 336.
        for (int i = 0; i < icons.Length; i++)
        {
            var ib = UIKit.IconButton(root.transform, "Icon_" + icons[i], icons[i], 52).At(-560 + i * 64, -326);
            // The widget is the circle that IconButton made on the same object, so this recolours
            // the disc and leaves the icon white. Indices 0, 3, 6, 9 and 12 get the accent.
            ib.widget!.color = i % 3 == 0 ? UITheme.Accent : UITheme.PanelLight;
        }
        return root;
    }
}
