using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Builder;

public static partial class GameScene
{
    /// <summary>A dark panel near the top with one label; the screen manager parents it to itself.</summary>
    static GameObject BuildToast(Scene _scene)
    {
        var panel = UiBuild.Picture(_scene, "Toast", null, UiBuild.top, new Vector2(0, -560), new Vector2(1000, 220), "panel", new Color(0, 0, 0, 0.75f));
        // A message, not a control: presses go through to what is under it.
        panel.raycastTarget = false;
        UiBuild.Text(_scene, "ToastText", panel.Transform, UiBuild.center, Vector2.Zero, new Vector2(940, 200), "", 38, Color.white);
        return panel.GameObject;
    }

    static UIManager BuildCanvas(Scene _scene, Func<string, GameObject> _root, out HandTutorial _handTut)
    {
        var canvasGo = _root("Canvas");
        UiBuild.CanvasRoot(canvasGo);

        // The HUD node spans the whole canvas from the bottom left, so child offsets are canvas points.
        var hud = UiBuild.Node(_scene, "HUD", canvasGo.Transform, Vector2.Zero, Vector2.Zero, GameCanvas.Size);
        hud.GetComponent<UIRect>()!.pivot = Vector2.Zero;
        var ui = hud.AddComponent<UIManager>();
        ui.toastTemplate = new ObjectTemplate("Toast", BuildToast);

        var white = Color.white;
        ui.scoreText = UiBuild.Text(_scene, "ScoreText", hud.Transform, UiBuild.top, new Vector2(0, -150), new Vector2(700, 150), "0", 120, white);
        ui.bestScoreText = UiBuild.Text(_scene, "BestScoreText", hud.Transform, UiBuild.top, new Vector2(0, -255), new Vector2(700, 70), "Best: 0", 50, new Color(1, 1, 1, 0.85f));
        ui.comboText = BuildComboText(_scene, hud.Transform);

        // Power-up counts sit in the upper half so pressing them never starts a drag.
        ui.bombNumberText = UiBuild.Text(_scene, "BombNumberText", hud.Transform, new Vector2(1, 1), new Vector2(-90, -215), new Vector2(120, 60), "0", 44, white);
        ui.moneyNumberText = UiBuild.Text(_scene, "MoneyNumberText", hud.Transform, new Vector2(1, 1), new Vector2(-90, -375), new Vector2(120, 60), "0", 44, white);
        UiBuild.Picture(_scene, "BombIcon", hud.Transform, new Vector2(1, 1), new Vector2(-90, -140), new Vector2(110, 110), "bomb", white);
        UiBuild.Picture(_scene, "MoneyIcon", hud.Transform, new Vector2(1, 1), new Vector2(-90, -300), new Vector2(110, 110), "magic", white);

        BuildNextCubePreview(_scene, hud.Transform);

        var move = UiBuild.Text(_scene, "MoveText", hud.Transform, UiBuild.bottom, new Vector2(0, 260), new Vector2(960, 90), "Drag to aim, release to shoot", 54, white);
        move.outline = true;
        ui.moveText = move.GameObject;

        var hand = UiBuild.Picture(_scene, "HandTutorial", hud.Transform, UiBuild.bottom, new Vector2(0, 420), new Vector2(170, 170), "hand", white);
        // Pressing on the hand starts a drag like anywhere else in the lower half.
        hand.raycastTarget = false;
        var handTut = hand.GameObject.AddComponent<HandTutorial>();
        handTut.Enabled = false;
        hand.GameObject.SetActive(false);
        _handTut = handTut;

        ui.pointTextTemplate = new ObjectTemplate("PointText", _s =>
        {
            var go = _s.CreateObject("PointText");
            go.SetActive(false);
            var rect = go.AddComponent<UIRect>();
            rect.anchor = Vector2.Zero;
            rect.size = new Vector2(420, 120);
            var label = go.AddComponent<Label>();
            label.fontSize = 84;
            label.outline = true;
            var hide = go.AddComponent<AutoHide>();
            hide.time = UIManager.scoreLabelLife;
            hide.myPool = GameNames.fxPool;
            return go;
        });

        BuildPopups(_scene, canvasGo.Transform, ui);
        return ui;
    }

    /// <summary>Under the gear, mirroring the power-ups on the right: a caption and a small cube face with the next value.</summary>
    static void BuildNextCubePreview(Scene _scene, Transform _hud)
    {
        var root = UiBuild.Node(_scene, "NextCube", _hud, new Vector2(0, 1), new Vector2(90, -290), new Vector2(130, 170));
        var caption = UiBuild.Text(_scene, "NextCubeCaption", root.Transform, UiBuild.top, new Vector2(0, -22), new Vector2(130, 44), "Next", 34, new Color(1, 1, 1, 0.85f));
        caption.outline = true;
        var face = UiBuild.Picture(_scene, "NextCubeFace", root.Transform, UiBuild.bottom, new Vector2(0, 55), new Vector2(100, 100), "panel", Color.white);
        face.cornerRadius = 16f;
        // A picture, not a control: a press here is a press on the board.
        face.raycastTarget = false;
        var value = UiBuild.Text(_scene, "NextCubeValue", face.Transform, UiBuild.center, Vector2.Zero, new Vector2(90, 70), "", 44, Color.white);
        value.outline = true;
        var preview = root.AddComponent<NextCubePreview>();
        preview.face = face;
        preview.valueText = value;
    }

    static partial void BuildPopups(Scene _scene, Transform _canvas, UIManager _ui);

    static partial void ConfigureAdsImpl(Scene _scene, AdManager _ads, FallbackAdsManager _fallback, GameSceneOptions _options);

    static void ConfigureAds(Scene _scene, AdManager _ads, FallbackAdsManager _fallback, GameSceneOptions _options) =>
        ConfigureAdsImpl(_scene, _ads, _fallback, _options);
}
