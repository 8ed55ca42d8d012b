/*
 * Builds the end-of-game and home screens as object trees and puts them in the UIManager's popup
 * slots, then has the settings screen built. Both screens start from PopupShell, which makes the
 * inactive root, backdrop and content node and returns the popup component. The builders then fill
 * the content, store the parts the popup will need in its fields, and wire the buttons to its own
 * click methods. The popup therefore has to exist before its buttons do.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game;

public static partial class GameScene
{
    static readonly Color panelColor = new(0.12f, 0.13f, 0.2f, 0.96f);
    static readonly Color backdrop = new(0, 0, 0, 0.62f);
    static readonly Color green = Color.FromHex("#2BC48A");
    static readonly Color blue = Color.FromHex("#3A86FF");
    static readonly Color orange = Color.FromHex("#FF9F1C");

    static partial void BuildPopups(Scene _scene, Transform _canvas, UIManager _ui)
    {
        // Stored by fixed index, so the list must already have a slot for each constant; adding in
        // order instead would tie the screens to the order they are built in.
        _ui.popupList[UIManager.endGamePopupIndex] = BuildEndGame(_scene, _canvas);
        _ui.popupList[UIManager.homePopupIndex] = BuildHome(_scene, _canvas);
        BuildSettings(_scene, _canvas, _ui);
    }

    /// <summary>A full-screen popup object, inactive, with its backdrop and its centred panel.</summary>
    static T PopupShell<T>(Scene _scene, Transform _canvas, string _name, Vector2 _panelSize, bool _panel = true) where T : PopupBase, new()
    {
        // Position and pivot are both zero, so the canvas-sized root starts at the canvas corner
        // and covers it exactly.
        var root = UiBuild.Node(_scene, _name, _canvas, Vector2.Zero, Vector2.Zero, new Vector2(GameCanvas.width, GameCanvas.height));
        root.GetComponent<UIRect>()!.pivot = Vector2.Zero;
        root.SetActive(false);
        var group = root.AddComponent<CanvasGroup>();
        var bg = UiBuild.Picture(_scene, "Backdrop", root.transform, UiBuild.center, Vector2.Zero, new Vector2(GameCanvas.width, GameCanvas.height), "panel", backdrop);
        // Square corners, so the board does not show through at the corners of the screen.
        bg.cornerRadius = 0;
        // The backdrop swallows presses meant for the board behind.
        bg.gameObject.AddComponent<Button>();
        // Either way there is a node named Content of the given size, so callers place children
        // the same way; without a panel it simply draws nothing itself.
        var content = _panel
            ? UiBuild.Picture(_scene, "Content", root.transform, UiBuild.center, Vector2.Zero, _panelSize, "panel", panelColor).gameObject
            : UiBuild.Node(_scene, "Content", root.transform, UiBuild.center, Vector2.Zero, _panelSize);
        var popup = root.AddComponent<T>();
        popup.bg = bg.transform;
        popup.content = content.transform;
        popup.canvasGroup = group;
        return popup;
    }

    static Button LabelledButton(Scene _scene, string _name, Transform _parent, Vector2 _offset, Vector2 _size, string _icon, string _text, Color _color, Action _onClick)
    {
        var b = UiBuild.ButtonNode(_scene, _name, _parent, UiBuild.center, _offset, _size, "panel", _color, _onClick);
        // Half the height gives round ends, and turns a square button such as the 170 by 170
        // settings one into a circle.
        b.GetComponent<Image>()!.cornerRadius = _size.Y * 0.5f;
        var iconSize = _size.Y * 0.6f;
        var hasText = _text.Length > 0;
        // Every measure follows the button's size. For Play, 520 by 190, the icon is 114 wide and
        // centred 155.5 left of the middle, while the label is centred 57 right of it in a box 330
        // wide. With an empty text the icon sits in the middle and no Text node is made.
        UiBuild.Picture(_scene, "Icon", b.transform, UiBuild.center, new Vector2(hasText ? -_size.X * 0.5f + _size.Y * 0.55f : 0, 0), new Vector2(iconSize, iconSize), _icon, Color.white);
        if (hasText)
            UiBuild.Text(_scene, "Text", b.transform, UiBuild.center, new Vector2(_size.Y * 0.3f, 0), new Vector2(_size.X - _size.Y, _size.Y), _text, _size.Y * 0.36f, Color.white);
        return b;
    }

    static EndGamePopup BuildEndGame(Scene _scene, Transform _canvas)
    {
        var p = PopupShell<EndGamePopup>(_scene, _canvas, "EndGamePopup", new Vector2(900, 1180));
        PopIn(p);
        var c = p.content!;

        UiBuild.Text(_scene, "Header", c, UiBuild.top, new Vector2(0, -110), new Vector2(800, 110), "Game Over", 92, Color.FromHex("#FF6B6B"));
        p.scoreTitleText = UiBuild.Text(_scene, "ScoreTitle", c, UiBuild.top, new Vector2(0, -250), new Vector2(800, 80), "Your Score", 56, Color.white);
        p.scoreText = UiBuild.Text(_scene, "Score", c, UiBuild.top, new Vector2(0, -380), new Vector2(860, 160), "0", 140, Color.white);

        var best = UiBuild.Picture(_scene, "BestBlock", c, UiBuild.top, new Vector2(0, -555), new Vector2(560, 130), "panel", new Color(1, 1, 1, 0.08f));
        // The title, number and trophy are children of this block, so switching this one object
        // off hides them together.
        p.bestScoreObj = best.gameObject;
        p.bestTitleText = UiBuild.Text(_scene, "BestTitle", best.transform, UiBuild.center, new Vector2(-120, 0), new Vector2(260, 90), "Best", 52, Color.white);
        p.bestText = UiBuild.Text(_scene, "Best", best.transform, UiBuild.center, new Vector2(110, 0), new Vector2(300, 90), "0", 60, Color.white);
        UiBuild.Picture(_scene, "Trophy", best.transform, UiBuild.center, new Vector2(-235, 0), new Vector2(70, 70), "trophy", Palette.gold);

        p.continueButton = LabelledButton(_scene, "ContinueButton", c, new Vector2(0, -160), new Vector2(640, 150), "video", "Continue", green, p.OnClickContinue).transform;
        // Retry and Home are 300 wide and centred 165 either side of the middle, which leaves 30
        // between them and makes the pair 630 wide, just under Continue's 640.
        p.restartBtn = LabelledButton(_scene, "RestartButton", c, new Vector2(-165, -380), new Vector2(300, 140), "restart", "Retry", blue, p.OnClickRestart).transform;
        p.homeButton = LabelledButton(_scene, "HomeButton", c, new Vector2(165, -380), new Vector2(300, 140), "home", "Home", orange, p.OnClickHome).gameObject;

        // Parented to the popup's root rather than its content, so the confetti spans the whole
        // canvas and does not follow the panel's own scale or movement.
        var confetti = UiBuild.Node(_scene, "Confetti", p.transform, UiBuild.center, Vector2.Zero, new Vector2(GameCanvas.width, GameCanvas.height));
        var fx = confetti.AddComponent<ParticleEffect>();
        fx.kind = EffectKind.Confetti;
        fx.onCanvas = true;
        fx.duration = 3f;
        fx.particleCount = 90;
        var hide = confetti.AddComponent<AutoHide>();
        // A little longer than the effect's duration of 3, so hiding the object does not cut the
        // confetti short. Change the two together.
        hide.time = 3.2f;
        confetti.SetActive(false);
        p.confetitiFx = confetti;
        return p;
    }

    static HomePopup BuildHome(Scene _scene, Transform _canvas)
    {
        var p = PopupShell<HomePopup>(_scene, _canvas, "HomePopup", new Vector2(GameCanvas.width, GameCanvas.height), _panel: false);
        p.openType = PopupBase.OpenType.FADE;
        // Replaces the shell's 0.62 backdrop with a nearly opaque one, since this screen has no
        // panel to set its content off from the board.
        p.bg!.gameObject.GetComponent<Image>()!.color = new Color(0.08f, 0.09f, 0.16f, 0.97f);
        var c = p.content!;

        // The title cube stands on a stage far below the board, seen by the home screen's own camera.
        var stage = _scene.CreateObject("HomeStage");
        stage.transform.position = new Vector3(0, -500, 0);
        var cube = BuildDisplayCube(_scene, "TitleCube", stage.transform);
        cube.transform.localEulerAngles = new Vector3(-18, 32, 0);
        cube.AddComponent<Rotate>();
        var sparkle = _scene.CreateObject("CubeFx", stage.transform);
        var fx = sparkle.AddComponent<ParticleEffect>();
        fx.kind = EffectKind.Sparkle;
        fx.duration = 2.5f;
        fx.particleCount = 40;
        fx.radius = 1.4f;
        fx.color = Palette.gold;

        var view = UiBuild.Node(_scene, "TitleView", c, UiBuild.center, new Vector2(0, 260), new Vector2(1000, 900));
        var mv = view.AddComponent<ModelView>();
        // The subject is the whole stage, not just the cube, so the sparkle that hangs beside the
        // cube under it belongs to the same view.
        mv.subject = stage;
        mv.cameraOffset = new Vector3(0, 1.2f, -8.5f);
        mv.fieldOfView = 38f;

        // Despite its name, camObj gets the canvas node carrying the ModelView, whereas cubeObj
        // and cubeFx are world objects on the stage.
        p.camObj = view.transform;
        p.cubeObj = cube.transform;
        p.cubeFx = sparkle.transform;
        p.textTitle = UiBuild.Text(_scene, "Title", c, UiBuild.top, new Vector2(0, -250), new Vector2(1000, 200), "TWOFOLD", 150, Color.white);
        p.textTitle.outline = true;

        p.playButton = LabelledButton(_scene, "PlayButton", c, new Vector2(0, -360), new Vector2(520, 190), "play", "Play", green, p.OnClickPlay).transform;
        p.settingButton = LabelledButton(_scene, "SettingButton", c, new Vector2(-200, -620), new Vector2(170, 170), "settings", "", blue, p.OnClickSetting).transform;
        p.leaderBoardButton = LabelledButton(_scene, "LeaderBoardButton", c, new Vector2(200, -620), new Vector2(170, 170), "trophy", "", orange, p.OnClickLeaderBoard).transform;
        p.watchButton = LabelledButton(_scene, "WatchButton", c, new Vector2(0, -820), new Vector2(620, 130), "play", "Watch best game", blue, p.OnClickWatch).transform;
        return p;
    }

    /// <summary>A cube with labels on its six faces and no body, for the screens.</summary>
    internal static GameObject BuildDisplayCube(Scene _scene, string _name, Transform? _parent)
    {
        var go = _scene.CreateObject(_name, _parent);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.bevel = 0.12f;
        // The labels come first because the ink step and FakeCube both take this same set;
        // FakeCube keeps it with the renderer, so it can reach the faces and the mesh later.
        var faces = AddFaceLabels(_scene, go.transform);
        AddFaceInk(go, renderer, faces);
        var fake = go.AddComponent<FakeCube>();
        fake.textAround = faces;
        fake.mesh = renderer;
        return go;
    }
}
