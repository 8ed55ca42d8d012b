/*
 * Builds the end-of-game and home popups, and holds the pieces that the other screens share: the
 * popup shell, the pill button, the display cube and the accent colours. BuildPopups is the entry
 * point and stores the finished popups where UIManager looks for them. A popup builder starts with
 * PopupShell, which returns an inactive popup with backdrop, content and canvas group already set,
 * then adds children under the content and assigns them to the popup's fields. Since the popups
 * are children of one canvas, the order in which they are built is also their first drawing order.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Builder;

public static partial class GameScene
{
    // Opaque: a screen hides what is behind its panel; the backdrop around it dims the rest on purpose.
    static readonly Color _panelColor = new(0.12f, 0.13f, 0.2f, 1f);
    static readonly Color _backdrop = new(0, 0, 0, 0.62f);
    /// <summary>
    /// These accents are also used by the leaderboard and power-up screens, so a change here
    /// recolours those too.
    /// </summary>
    static readonly Color _green = Color.FromHex("#2BC48A");
    static readonly Color _blue = Color.FromHex("#3A86FF");
    static readonly Color _orange = Color.FromHex("#FF9F1C");
    static readonly Color _purple = Color.FromHex("#9B5DE5");

    static partial void BuildPopups(Scene _scene, Transform _canvas, UIManager _ui)
    {
        // The slots are assigned by index and not added, so popupList must already be long enough.
        // BuildPowerUps fills the new-cube and item slots in the same way.
        _ui.popupList[UIManager.endGamePopupIndex] = BuildEndGame(_scene, _canvas);
        _ui.popupList[UIManager.homePopupIndex] = BuildHome(_scene, _canvas);
        BuildSettings(_scene, _canvas, _ui);
        // The consent popup has a field of its own and takes no slot in popupList.
        _ui.consentPopup = BuildConsent(_scene, _canvas);
    }

    /// <summary>A full-screen popup object, inactive, with its backdrop and its centred panel.</summary>
    static T PopupShell<T>(Scene _scene, Transform _canvas, string _name, Vector2 _panelSize, bool _panel = true) where T : PopupBase, new()
    {
        // Anchor and pivot both sit at the lower left corner, so a zero offset with the canvas
        // size covers the canvas exactly.
        var root = UiBuild.Node(_scene, _name, _canvas, Vector2.Zero, Vector2.Zero, GameCanvas.Size);
        root.GetComponent<UIRect>()!.pivot = Vector2.Zero;
        root.SetActive(false);
        var group = root.AddComponent<CanvasGroup>();
        // Built before the content, so it is the earlier sibling and is drawn behind the panel.
        var bg = UiBuild.Picture(_scene, "Backdrop", root.Transform, UiBuild.center, Vector2.Zero, GameCanvas.Size, "panel", _backdrop);
        bg.cornerRadius = 0;
        // The backdrop swallows presses meant for the board behind.
        bg.GameObject.AddComponent<Button>();
        // Without _panel the content is a bare node that has no Image. Code that fetches the
        // panel's Image, as Opaque does, therefore needs a shell built with _panel true.
        var content = _panel
            ? UiBuild.Picture(_scene, "Content", root.Transform, UiBuild.center, Vector2.Zero, _panelSize, "panel", _panelColor).GameObject
            : UiBuild.Node(_scene, "Content", root.Transform, UiBuild.center, Vector2.Zero, _panelSize);
        // The builders read content and bg with a null-forgiving "!", which holds because both are
        // set here before the popup is returned.
        var popup = root.AddComponent<T>();
        popup.bg = bg.Transform;
        popup.content = content.Transform;
        popup.canvasGroup = group;
        return popup;
    }

    /// <summary>
    /// A pill button: its icon and its words side by side, the pair centred on the button with a clear
    /// gap between them; an icon alone sits in the middle.
    /// </summary>
    static Button LabelledButton(Scene _scene, string _name, Transform _parent, Vector2 _offset, Vector2 _size, string _icon, string _text, Color _color, Action _onClick, float _fontSize = 0f)
    {
        var b = UiBuild.ButtonNode(_scene, _name, _parent, UiBuild.center, _offset, _size, "panel", _color, _onClick);
        b.GetComponent<Image>()!.cornerRadius = _size.Y * 0.5f;
        // With an empty text there is no "Text" child. Callers that look the label up by that
        // name, as the two reward screens do, must pass some words.
        if (_text.Length == 0)
        {
            UiBuild.Picture(_scene, "Icon", b.Transform, UiBuild.center, Vector2.Zero, new Vector2(_size.Y * 0.52f, _size.Y * 0.52f), _icon, Color.white);
            return b;
        }
        // A font size of zero or less means 36% of the button's height, for example 54 on a button
        // 150 high.
        var fontSize = _fontSize > 0f ? _fontSize : _size.Y * 0.36f;
        var iconSize = _size.Y * 0.46f;
        var gap = _size.Y * 0.13f;
        var pad = _size.Y * 0.2f;
        // The estimated width is capped so that icon, gap and words fit between the two paddings.
        // On a 640 by 150 button the icon takes 69, the gap 19.5 and the paddings 60, which leaves
        // at most 491.5 for the words.
        var textWidth = MathF.Min(UiBuild.EstimateTextWidth(_text, fontSize), _size.X - iconSize - gap - 2 * pad);
        // Left edge of the centred pair. On that 640 by 150 button, words 200 wide give -144.25,
        // so the icon is centred at -109.75 and the words start at -55.75.
        var left = -(iconSize + gap + textWidth) * 0.5f;
        UiBuild.Picture(_scene, "Icon", b.Transform, UiBuild.center, new Vector2(left + iconSize * 0.5f, 0), new Vector2(iconSize, iconSize), _icon, Color.white);
        // The words start right after the icon and may run up to the far padding, which leaves room for a longer text.
        var textLeft = left + iconSize + gap;
        // Never narrower than textWidth: when the cap applies, the box equals it exactly. In the
        // example it is 320 - 30 + 55.75 = 345.75, and its right edge lies at 290, one padding
        // short of the button's end.
        var box = _size.X * 0.5f - pad - textLeft;
        var label = UiBuild.Text(_scene, "Text", b.Transform, UiBuild.center, new Vector2(textLeft + box * 0.5f, 0), new Vector2(box, _size.Y), _text, fontSize, Color.white);
        // The box is usually wider than the words, so centring them would pull them away from the
        // icon.
        label.align = TextAlign.Left;
        return b;
    }

    static EndGamePopup BuildEndGame(Scene _scene, Transform _canvas)
    {
        var p = PopupShell<EndGamePopup>(_scene, _canvas, "EndGamePopup", new Vector2(900, 1110));
        PopIn(p);
        var c = p.content!;

        // The rows placed straight on the panel get a zero offset, because the PanelStack below
        // decides where they go.
        var header = UiBuild.Text(_scene, "Header", c, UiBuild.top, Vector2.Zero, new Vector2(800, 110), "Game Over", 92, Color.FromHex("#FF6B6B"));
        p.scoreTitleText = UiBuild.Text(_scene, "ScoreTitle", c, UiBuild.top, Vector2.Zero, new Vector2(800, 80), "Your Score", 56, Color.white);
        p.scoreText = UiBuild.Text(_scene, "Score", c, UiBuild.top, Vector2.Zero, new Vector2(860, 160), "0", 140, Color.white);

        var best = UiBuild.Picture(_scene, "BestBlock", c, UiBuild.top, Vector2.Zero, new Vector2(560, 130), "panel", new Color(1, 1, 1, 0.08f));
        // This is the whole block, so hiding it takes the trophy and both texts along.
        p.bestScoreObj = best.GameObject;
        UiBuild.Picture(_scene, "Trophy", best.Transform, UiBuild.center, new Vector2(-205, 0), new Vector2(70, 70), "trophy", Palette.gold);
        p.bestTitleText = UiBuild.Text(_scene, "BestTitle", best.Transform, UiBuild.center, new Vector2(-80, 0), new Vector2(150, 90), "Best", 52, Color.white);
        p.bestTitleText.align = TextAlign.Left;
        p.bestText = UiBuild.Text(_scene, "Best", best.Transform, UiBuild.center, new Vector2(120, 0), new Vector2(260, 90), "0", 60, Color.white);
        p.bestText.align = TextAlign.Right;

        p.continueButton = LabelledButton(_scene, "ContinueButton", c, Vector2.Zero, new Vector2(640, 150), "video", "Continue", _green, p.OnClickContinue).Transform;
        // The two buttons share one node so that the stack treats them as a single row. Each is
        // 310 wide and centred 165 from the middle, which fills the 640 with a gap of 20.
        var row = UiBuild.Node(_scene, "ButtonRow", c, UiBuild.top, Vector2.Zero, new Vector2(640, 140));
        p.restartBtn = LabelledButton(_scene, "RestartButton", row.Transform, new Vector2(-165, 0), new Vector2(310, 140), "restart", "Retry", _blue, p.OnClickRestart).Transform;
        p.homeButton = LabelledButton(_scene, "HomeButton", row.Transform, new Vector2(165, 0), new Vector2(310, 140), "home", "Home", _orange, p.OnClickHome).GameObject;

        // Each opening leaves out the best block or the continue button when it hides them.
        var stack = c.GameObject.AddComponent<PanelStack>();
        // One gap belongs to each row, so a new row needs an entry in both arrays. With all six
        // shown, the rows add up to 770, the gaps to 190 and the paddings to 150: exactly the 1110
        // given to the shell as panel height.
        stack.rows = new[] { header.Transform, p.scoreTitleText.Transform, p.scoreText.Transform, best.Transform, p.continueButton, row.Transform };
        stack.gaps = new[] { 0f, 40f, 10f, 30f, 70f, 40f };
        stack.padTop = 70f;
        stack.padBottom = 80f;
        // Has to come after the rows, gaps and paddings are set, as it works from them.
        stack.Arrange();
        p.layout = stack;

        // A child of the popup root rather than of the panel, so the confetti spans the full
        // canvas and comes after the panel in drawing order.
        var confetti = UiBuild.Node(_scene, "Confetti", p.Transform, UiBuild.center, Vector2.Zero, GameCanvas.Size);
        var fx = confetti.AddComponent<ParticleEffect>();
        fx.kind = EffectKind.Confetti;
        fx.onCanvas = true;
        fx.duration = 3f;
        fx.particleCount = 90;
        var hide = confetti.AddComponent<AutoHide>();
        // Slightly longer than the effect's 3 seconds, so the object is not switched off while
        // confetti is still in the air.
        hide.time = 3.2f;
        confetti.SetActive(false);
        p.confettiFx = confetti;
        return p;
    }

    static HomePopup BuildHome(Scene _scene, Transform _canvas)
    {
        // The content is as large as the canvas and has no panel picture, so the recoloured
        // backdrop is the only background.
        var p = PopupShell<HomePopup>(_scene, _canvas, "HomePopup", GameCanvas.Size, _panel: false);
        p.openType = PopupBase.OpenType.FADE;
        // The title screen covers the board whole.
        p.bg!.GameObject.GetComponent<Image>()!.color = new Color(0.08f, 0.09f, 0.16f, 1f);
        var c = p.content!;

        // The title cube stands on a stage far below the board, seen by the home screen's own camera.
        var stage = _scene.CreateObject("HomeStage");
        // Each 3D stage has its own depth; the new-cube and offer stages stand at -600 and -700. A
        // new stage needs another free depth to stay out of the other views.
        stage.Transform.Position = new Vector3(0, -500, 0);
        var cube = BuildDisplayCube(_scene, "TitleCube", stage.Transform);
        cube.Transform.LocalEulerAngles = new Vector3(-18, 32, 0);
        cube.AddComponent<Rotate>();
        var sparkle = _scene.CreateObject("CubeFx", stage.Transform);
        var fx = sparkle.AddComponent<ParticleEffect>();
        fx.kind = EffectKind.Sparkle;
        fx.duration = 2.5f;
        fx.particleCount = 60;
        // Wide enough that most sparks twinkle around the cube rather than inside it.
        fx.radius = 3.4f;
        fx.color = Palette.gold;
        // It twinkles for as long as the title shows, not only in the first seconds after the scene starts;
        // a twin half a cycle on fills the lull between bursts.
        fx.loop = true;
        // The twin is a child of the first effect, so moving, scaling or hiding cubeFx acts on
        // both.
        var twin = _scene.CreateObject("CubeFxTwin", sparkle.Transform).AddComponent<ParticleEffect>();
        // Copied only after fx is fully set up. The two durations must stay equal: half a phase is
        // 1.25 of 2.5 seconds, and with different cycles the bursts would drift together.
        twin.kind = fx.kind;
        twin.duration = fx.duration;
        twin.particleCount = fx.particleCount;
        twin.radius = fx.radius;
        twin.color = fx.color;
        twin.seed = 7;
        twin.loop = true;
        twin.phase = 0.5f;

        var view = UiBuild.Node(_scene, "TitleView", c, UiBuild.center, new Vector2(0, 260), new Vector2(1000, 900));
        var mv = view.AddComponent<ModelView>();
        // The subject is the stage root, so the cube and its sparkles are both in the view.
        mv.subject = stage;
        mv.cameraOffset = new Vector3(0, 1.2f, -8.5f);
        mv.fieldOfView = 38f;

        // Here camObj is the canvas node that carries the view, whereas the new-cube popup stores
        // its stage under the same name.
        p.camObj = view.Transform;
        p.cubeObj = cube.Transform;
        p.cubeFx = sparkle.Transform;
        p.textTitle = UiBuild.Text(_scene, "Title", c, UiBuild.top, new Vector2(0, -250), new Vector2(1000, 200), "TWOFOLD", 150, Color.white);
        p.textTitle.outline = true;

        p.playButton = LabelledButton(_scene, "PlayButton", c, new Vector2(0, -300), new Vector2(520, 190), "play", "Play", _green, p.OnClickPlay).Transform;
        p.dailyButton = LabelledButton(_scene, "DailyButton", c, new Vector2(0, -490), new Vector2(440, 120), "star", "Daily", _orange, p.OnClickDaily).Transform;
        p.dailyInfo = UiBuild.Text(_scene, "DailyInfo", c, UiBuild.center, new Vector2(0, -585), new Vector2(900, 50), "", 34, new Color(1, 1, 1, 0.8f));
        // The empty text makes LabelledButton centre a lone icon. The three square buttons are 170
        // wide and 240 apart, leaving 70 between them.
        p.settingButton = LabelledButton(_scene, "SettingButton", c, new Vector2(-240, -730), new Vector2(170, 170), "settings", "", _blue, p.OnClickSetting).Transform;
        p.statsButton = LabelledButton(_scene, "StatsButton", c, new Vector2(0, -730), new Vector2(170, 170), "chart", "", _purple, p.OnClickStats).Transform;
        p.leaderBoardButton = LabelledButton(_scene, "LeaderBoardButton", c, new Vector2(240, -730), new Vector2(170, 170), "trophy", "", _orange, p.OnClickLeaderBoard).Transform;
        p.watchButton = LabelledButton(_scene, "WatchButton", c, new Vector2(0, -890), new Vector2(620, 120), "play", "Watch best game", _blue, p.OnClickWatch).Transform;
        return p;
    }

    /// <summary>A cube with labels on its six faces and no body, for the screens.</summary>
    internal static GameObject BuildDisplayCube(Scene _scene, string _name, Transform? _parent)
    {
        var go = _scene.CreateObject(_name, _parent);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.bevel = 0.12f;
        // The same label set goes to the ink step and to FakeCube, so what either changes shows on
        // this one cube.
        var faces = AddFaceLabels(_scene, go.Transform);
        AddFaceInk(go, renderer, faces);
        var fake = go.AddComponent<FakeCube>();
        fake.textAround = faces;
        fake.mesh = renderer;
        return go;
    }
}
