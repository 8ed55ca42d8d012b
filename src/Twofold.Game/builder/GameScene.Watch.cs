using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Builder;

/// <summary>What the player sees around a watched best game: the banner over it and the card after it.</summary>
public static partial class GameScene
{
    public const string replayBannerName = "ReplayBanner";
    public const string replayBannerText = "Replay of your best game";
    public const string replayOwnSubtitle = "Your best game";
    /// <summary>The card's canvas: the screen a script's help lists its button under.</summary>
    public const string replayEndCardName = "ReplayEndCard";

    /// <summary>
    /// A strip along the bottom of the watched game that says it is a replay, and the best score it
    /// reached in the head-up display. Neither catches the pointer, so the recorded presses land as
    /// they did.
    /// </summary>
    public static void AddWatchBanner(Scene _scene, long _best, string _text = replayBannerText)
    {
        var scene = _scene;
        var canvas = scene.FindComponent<Canvas>();
        if (canvas == null) return;
        var strip = UiBuild.Picture(scene, replayBannerName, canvas.Transform, UiBuild.bottom, new Vector2(0, 70), new Vector2(1080, 140), "panel", new Color(0.05f, 0.05f, 0.12f, 0.78f));
        strip.cornerRadius = 0;
        strip.raycastTarget = false;
        UiBuild.Picture(scene, "ReplayMark", strip.Transform, UiBuild.center, new Vector2(-410, 0), new Vector2(64, 64), "play", Palette.gold).raycastTarget = false;
        var text = UiBuild.Text(scene, "ReplayBannerText", strip.Transform, UiBuild.center, new Vector2(40, 12), new Vector2(720, 64), _text, 46, Color.white);
        text.align = TextAlign.Left;
        var hint = UiBuild.Text(scene, "ReplayBannerHint", strip.Transform, UiBuild.center, new Vector2(40, -38), new Vector2(720, 40), "Escape stops it", 30, new Color(1, 1, 1, 0.7f));
        hint.align = TextAlign.Left;
        var ui = GameContext.Of(scene).UiManager;
        var best = strip.GameObject.AddComponent<RecordedBest>();
        best.bestScoreText = ui?.bestScoreText;
        best.best = _best;
    }

    /// <summary>
    /// The card shown when the watched game has ended: its score, its highest cube turning, and a
    /// button back to the player's own game (Escape does the same).
    /// </summary>
    public static ReplayEndCard BuildReplayEndCard(Scene _scene, long _score, long _topValue, string _subtitle = replayOwnSubtitle)
    {
        _scene.CanvasSize = GameCanvas.Size;
        var camGo = _scene.CreateObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.08f, 0.09f, 0.16f, 1f);

        var canvasGo = _scene.CreateObject(replayEndCardName);
        UiBuild.CanvasRoot(canvasGo);
        var c = canvasGo.Transform;
        var card = canvasGo.AddComponent<ReplayEndCard>();

        var title = UiBuild.Text(_scene, "ReplayEndTitle", c, UiBuild.top, new Vector2(0, -230), new Vector2(1000, 130), "End of the replay", 96, Color.white);
        title.outline = true;
        UiBuild.Text(_scene, "ReplayEndSubtitle", c, UiBuild.top, new Vector2(0, -340), new Vector2(1000, 70), _subtitle, 54, new Color(1, 1, 1, 0.8f));

        if (_topValue >= 2)
        {
            var stage = _scene.CreateObject("ReplayEndStage");
            stage.Transform.Position = new Vector3(0, -500, 0);
            var cube = BuildDisplayCube(_scene, "TopCube", stage.Transform);
            cube.Transform.LocalEulerAngles = new Vector3(-18, 32, 0);
            cube.AddComponent<RealTimeSpin>().degreesPerSecond = new Vector3(0, 40, 0);
            cube.GetComponent<FakeCube>()!.Init(_topValue, Palette.cubeColors[CubeSpawner.ColorIndex(_topValue, Palette.cubeColors.Length)]);
            var view = UiBuild.Node(_scene, "TopCubeView", c, UiBuild.center, new Vector2(0, 260), new Vector2(900, 640));
            var mv = view.AddComponent<ModelView>();
            mv.subject = stage;
            mv.cameraOffset = new Vector3(0, 0.9f, -5.2f);
            mv.fieldOfView = 38f;
        }

        UiBuild.Text(_scene, "ReplayEndScoreTitle", c, UiBuild.center, new Vector2(0, -130), new Vector2(900, 70), "Score", 54, new Color(1, 1, 1, 0.8f));
        var score = UiBuild.Text(_scene, "ReplayEndScore", c, UiBuild.center, new Vector2(0, -240), new Vector2(1000, 150), GameConstant.FormatLong(_score), 130, Palette.gold);
        score.outline = true;
        LabelledButton(_scene, ReplayEndCard.backButtonName, c, new Vector2(0, -520), new Vector2(660, 170), "play", "Back to my game", _green, card.OnClickBack);
        UiBuild.Text(_scene, "ReplayEndHint", c, UiBuild.bottom, new Vector2(0, 140), new Vector2(1000, 50), "Escape also takes you back", 34, new Color(1, 1, 1, 0.6f));
        return card;
    }
}
