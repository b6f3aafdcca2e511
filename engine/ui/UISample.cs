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

    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    public static UIRoot Build()
    {
        var root = UIRoot.Create("UI Root");
        var bg = UI.Sprite(root.transform, "Background", "white", new Color(0.16f, 0.22f, 0.34f), Screen.VirtualWidth, Screen.VirtualHeight);
        bg.gradientBottom = new Color(0.05f, 0.06f, 0.1f);
        bg.depth = -100;
        var glow = UI.Sprite(bg.transform, "Glow", "glow", UITheme.Accent.WithAlpha(0.18f), 900, 900).At(-420, 260);
        glow.depth = -99;

        var card = UI.Card(root.transform, "Card", 820, 590).At(-180, 25);
        var title = UI.Label(card.transform, "Title", "Roz Ovudu", 52, Color.white, bold: true).At(0, 240);
        title.applyGradient = true;
        title.gradientTop = UITheme.AccentLight;
        title.gradientBottom = UITheme.Accent;
        title.effect = TextEffect.Shadow;
        UI.Label(card.transform, "Subtitle", "[ffffff]Garage[-] · Settings · [ffb84d]Career[-]", 24, UITheme.TextDim).At(0, 192);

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
            var l = UI.Label(card.transform, $"Line{i}", lines[i], 28).At(-370, 130 - i * 46);
            l.pivot = new Vector2(0, 0.5f);
            l.alignment = TextAlignment.Left;
        }

        var value = UI.Label(card.transform, "SliderValue", "Volume 70%", 24, UITheme.TextDim).At(230, -160);
        var slider = UI.Slider(card.transform, "VolumeSlider", 380, 0.7f).At(-160, -160);
        slider.onChange.Add(v => value.text = $"Volume {Math.Round(v * 100)}%");

        var play = UI.Button(card.transform, "PlayButton", "PLAY", 260, 72).At(-230, -238);
        var playIcon = UI.Sprite(play.transform, "Icon", "play", Color.white, 28, 28).At(-90, 2);
        playIcon.raycastTarget = false;
        var status = UI.Label(card.transform, "Status", "Ready", 24, UITheme.TextDim).At(140, -238);
        int clicks = 0;
        play.onClick.Add(_ =>
        {
            clicks++;
            status.text = $"Pressed {clicks}x";
            Tween.PunchScale(play.transform, new Vector3(0.12f, 0.12f, 0), 0.35f, 6);
        });
        var locked = UI.Button(card.transform, "LockedButton", "", 72, 72, null, UITheme.PanelLight).At(320, -238);
        UI.Sprite(locked.transform, "Lock", "lock", Color.white, 36, 36).raycastTarget = false;
        locked.isEnabled = false;

        // Right column: currency, stars, controls.
        var side = UI.Card(root.transform, "SidePanel", 340, 590, UITheme.PanelDark).At(430, 25);
        var coin = UI.Sprite(side.transform, "CoinIcon", "coin", Color.white, 44, 44).At(-110, 245);
        UI.Label(side.transform, "CoinText", "12,500", 30, UITheme.Gold, bold: true).At(-20, 245);
        UI.Sprite(side.transform, "GemIcon", "gem", Color.white, 40, 40).At(60, 245);
        UI.Label(side.transform, "GemText", "85", 30, Color.white, bold: true).At(115, 245);
        TweenScale.Begin(coin.gameObject, 0.8f, new Vector3(1.12f, 1.12f, 1)).style = TweenStyle.PingPong;
        for (int i = 0; i < 3; i++)
            UI.Sprite(side.transform, $"Star{i}", i < 2 ? "star" : "star_empty", Color.white, 56, 56).At(-64 + i * 64, 175);

        UI.Toggle(side.transform, "SoundToggle", "Sound", true).At(-120, 100);
        UI.Toggle(side.transform, "VibrationToggle", "Vibration", false).At(-120, 44);
        UI.PopupList(side.transform, "SteeringList", new[] { "Tilt", "Buttons", "Handlebar", "Gamepad" }, "Tilt", 280).At(0, -20);
        var name = UI.InputField(side.transform, "NameField", "Rider name", 280).At(0, -84);
        name.characterLimit = 16;

        var list = UI.ScrollView(side.transform, "MissionList", 300, 150).At(0, -196);
        for (int i = 0; i < 8; i++)
        {
            var row = UI.Sprite(list.content!, $"Mission{i + 1}", "bar", i % 2 == 0 ? UITheme.Panel : UITheme.PanelLight, 280, 44).At(0, 50 - i * 50);
            row.type = SpriteType.Sliced;
            row.raycastTarget = true;
            var rl = UI.Label(row.transform, "Label", $"Mission {i + 1}", 22).At(-120, 0);
            rl.pivot = new Vector2(0, 0.5f);
            UI.Sprite(row.transform, "Arrow", "arrow_right", UITheme.TextDim, 20, 20).At(118, 0);
        }

        // The icon strip along the bottom.
        string[] icons = { "arrow_left", "arrow_right", "arrow_up", "arrow_down", "check", "cross", "plus", "pause", "home", "gear", "sound", "key", "lock", "star_white", "trophy" };
        for (int i = 0; i < icons.Length; i++)
        {
            var ib = UI.IconButton(root.transform, "Icon_" + icons[i], icons[i], 52).At(-560 + i * 64, -326);
            ib.widget!.color = i % 3 == 0 ? UITheme.Accent : UITheme.PanelLight;
        }
        return root;
    }
}
