using Twofold.Runtime;

namespace Twofold.Game.Builder;

public static partial class GameScene
{
    /// <summary>
    /// Who hears what the board and the controller tell: the sound, the screens and the analytics. The
    /// managers are looked up when an event comes, so one that is missing (a bare test scene) is simply not told.
    /// </summary>
    static void ListenToTheGame(Scene _scene, GameManager _gm)
    {
        var game = GameContext.Of(_scene);
        var board = game.Board;

        board.merged.AddListener(_m => game.AudioManager?.PlayMergeCubeSound());
        board.merged.AddListener(_m =>
        {
            game.UiManager?.ShowScoreLbl(_m.Value, _m.Point);
            var chain = game.UiManager?.CountMerge() ?? 1;
            game.gameManager?.Record?.CountMerge(chain);
        });

        // Scored as a merge is, but neither heard nor counted in the player's record.
        board.doubled.AddListener(_m =>
        {
            game.UiManager?.ShowScoreLbl(_m.Value, _m.Point);
            game.UiManager?.CountMerge();
        });
        board.blasted.AddListener(_b => game.UiManager?.ShowScoreLbl(GameConstant.FormatLong(_b.Points), _b.Point));

        board.newValue.AddListener(_n =>
        {
            var gm = game.gameManager;
            if (gm != null && (_n.Value & 2047) == 0 && gm.AnalyticsCanUse)
                Analytics.LogEvent(_scene, "CreateBigPoint", ("Point", _n.Value), ("PlayTime", gm.playTime));
        });
        board.newValue.AddListener(_n =>
        {
            if (_n.RewardKind >= 0) game.UiManager?.OpenNewCubeCreatedPopup(_n.RewardKind, _n.RewardCount, _n.Value, _n.Color);
        });

        _gm.itemSpent.AddListener(_ => game.AudioManager?.PlaySpawnCubeSound());
        _gm.cubeWaiting.AddListener(_go => _gm.dirObj?.GameObject.GetComponent<DirectionBar>()?.SetTarget(_go));

        _gm.lossShown.AddListener(() =>
        {
            var ui = game.UiManager;
            ui?.ForceCloseAllPopupExcept(UIManager.endGamePopupIndex);
            ui?.inputBlocker?.SetActive(true);
        });
        _gm.lossShownEnded.AddListener(() => game.UiManager?.inputBlocker?.SetActive(false));
        _gm.endScreenDue.AddListener(() => game.UiManager?.OpenEndGamePopup());
    }
}
