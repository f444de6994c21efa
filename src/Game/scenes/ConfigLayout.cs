/*
 * Builds the settings screen and wires its controls to the controller's handlers. Build lays out
 * the rows through Slider and Toggle, gathers the seven controls into one SettingsWidgets object
 * for the controller, then adds two explanations through Info and the leave question through
 * LeaveDialog. The three overlays are registered with BindOverlay under the numbers 1 to 3, by
 * which the controller knows them.
 */
using Game.Art;
using Game.Core;
using Game.Runtime;

namespace Game.Scenes;

/// <summary>
/// The settings screen: sliders "bgmslider", "seslider", "asslider" and toggles "effecttoggle", "retoggle",
/// "rbtoggle", "hktoggle" (each with a "Text" child), "savebutton", "uuidtext", the policy button and two
/// information overlays ovl1 (auto-sell) and ovl2 (the switches), both parked at 1600, and ovl3, the question
/// asked when the player leaves with unsaved changes.
/// </summary>
public static class ConfigLayout
{
    /// <summary>
    /// Column centres for labels and controls. Sliders sit 60 left of ControlX to leave room for
    /// their value text, switches 60 right of it.
    /// </summary>
    private const float LabelX = -330, ControlX = 20;

    public static void Build(Scene scene, Screens.configMgr ctl)
    {
        var canvas = scene.Canvas;
        Ui.Panel(canvas, "background", 0, 0, 1280, 720, new Color(0.10f, 0.13f, 0.20f)).GetComponent<Image>()!.RaycastTarget = false;
        HeaderLayout.Build(canvas, ctl);

        var box = Ui.Window(canvas, "settings", 0, -22, 1040, 620);
        Ui.Label(box, "title", "設定", 0, 272, 400, 48, 32);

        var bgm = Slider(box, "bgmslider", "BGM音量", 205, 100, ctl.changevaluebgm);
        var se = Slider(box, "seslider", "効果音量", 145, 100, ctl.changevaluese);
        var autosell = Slider(box, "asslider", "自動売却", 85, functions.MaxAutosell, ctl.changevalueas);
        Ui.Button(box, "info1", "？", 460, 85, 48, 48, ctl.showov, 26);

        // Arguments run from left to right, so the toggles are created here, after the sliders and
        // with their handlers attached. settingwidgets is assigned once the seven controls exist.
        ctl.settingwidgets = new SettingsWidgets(bgm, se, autosell,
            Toggle(box, "effecttoggle", "戦闘エフェクト", 20, ctl.changevalueeffect),
            Toggle(box, "retoggle", "レア敵の出現", -40, ctl.changevaluere),
            Toggle(box, "rbtoggle", "レアボスの出現", -100, ctl.changevaluerb),
            Toggle(box, "hktoggle", "百鬼洞窟の自動売却", -160, ctl.changevaluehk));
        // Sits level with the middle of the four switches it explains: (20 - 160) / 2 = -70.
        Ui.Button(box, "info2", "？", 460, -70, 48, 48, ctl.showov2, 26);

        ctl.uuidtext = Ui.Label(box, "uuidtext", "", 0, -218, 900, 40, 22, color: new Color(0.85f, 0.9f, 1f));

        ctl._save = Ui.Button(box, "savebutton", "保存する", -330, -272, 260, 60, ctl.volumesave);
        Ui.Button(box, "policy", "プライバシーポリシー", 0, -272, 300, 60, ctl.gotopolicy, 22);
        // The button and Esc both go through AskBeforeLeaving, so neither skips the question about
        // unsaved changes.
        Ui.Button(box, "back", "ホームへ", 330, -272, 260, 60, ctl.AskBeforeLeaving).Esc();

        Info(canvas, ctl, 1, "自動売却について",
            "戦闘で手に入れた装備のうち、\n選んだレア度以下のものは\n持ち帰らずにその場で売却します。",
            ctl.hideov);
        Info(canvas, ctl, 2, "スイッチについて",
            "戦闘エフェクト：OFFで演出を省略します。\nレア敵・レアボス：OFFにすると出現しません。\n百鬼洞窟：自動売却を洞窟の戦闘にも\n適用するかを選びます。",
            ctl.hideov2);
        LeaveDialog(canvas, ctl);
    }

    /// <summary>ovl3: asked when the player leaves with changes not yet saved.</summary>
    private static void LeaveDialog(Node canvas, Screens.configMgr ctl)
    {
        // Takes the parked height from the controller instead of a number of its own, so that both
        // agree on it.
        var ov = ctl.BindOverlay(3, Ui.Panel(canvas, "ovl3", 0, ctl.OverlayParking(3).Y, 1280, 720, new Color(0, 0, 0, 0.75f)));
        var box = Ui.Window(ov, "box", 0, 0, 860, 380);
        Ui.Label(box, "title", "設定が保存されていません", 0, 130, 780, 50, 30, color: Ui.Gold);
        Ui.Label(box, "message", "変更した設定を保存してからホームへ戻りますか？", 0, 45, 780, 80, 24);
        Ui.Button(box, "saveleave", "保存して戻る", -270, -110, 250, 64, ctl.SaveAndLeave, 24).Enter();
        // Has no key of its own: Enter saves and leaves, Esc stays, so neither key discards the
        // changes.
        Ui.Button(box, "discardleave", "保存せずに戻る", 0, -110, 250, 64, ctl.LeaveWithoutSaving, 24);
        Ui.Button(box, "stay", "キャンセル", 270, -110, 250, 64, ctl.StayOnSettings, 24).Esc();
    }

    private static Slider Slider(Node box, string name, string label, float y, float max, Action<float> changed)
    {
        Ui.Label(box, name + "Label", label, LabelX, y, 280, 44, 24, TextAlign.MiddleLeft);
        var s = Ui.Slider(box, name, ControlX - 60, y, 320, 22, 0, max, true);
        s.OnValueChanged.AddListener(changed);
        s.WithKnob();
        // A child of the slider, so x counts from the slider's centre: -40 + 325 puts the text at
        // 285 in the settings window.
        Ui.Label(s.Node, "Text", "", 325, 0, 260, 44, 22, TextAlign.MiddleLeft);
        return s;
    }

    private static Toggle Toggle(Node box, string name, string label, float y, Action<bool> changed)
    {
        Ui.Label(box, name + "Label", label, LabelX, y, 280, 44, 24, TextAlign.MiddleLeft);
        return Ui.Toggle(box, name, ControlX + 60, y, 320, 44, changed).WithSwitch();
    }

    /// <summary>
    /// Overlays 1 and 2 park at the same height and lie over each other there, so their place does
    /// not tell them apart; n does.
    /// </summary>
    private static void Info(Node canvas, Screens.configMgr ctl, int n, string title, string text, Action close)
    {
        var ov = ctl.BindOverlay(n, Ui.Panel(canvas, "ovl" + n, 0, Screens.configMgr.OverlayParkingHeight, 1280, 720, new Color(0, 0, 0, 0.75f)));
        var box = Ui.Window(ov, "box", 0, 0, 760, 440);
        Ui.Label(box, "title", title, 0, 170, 700, 50, 30);
        Ui.Label(box, "message", text, 0, 10, 680, 240, 24);
        Ui.Button(box, "close", "閉じる", 0, -160, 240, 64, close).Enter().Esc();
    }
}
