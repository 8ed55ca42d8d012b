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
        var board = game.board;

        board.merged.AddListener(_m => game.audioManager?.PlayMergeCubeSound());
        board.merged.AddListener(_m =>
        {
            game.uiManager?.ShowScoreLbl(_m.value, _m.point);
            var chain = game.uiManager?.CountMerge() ?? 1;
            game.gameManager?.record?.CountMerge(chain);
        });

        // Scored as a merge is, but neither heard nor counted in the player's record.
        board.doubled.AddListener(_m =>
        {
            game.uiManager?.ShowScoreLbl(_m.value, _m.point);
            game.uiManager?.CountMerge();
        });
        board.blasted.AddListener(_b => game.uiManager?.ShowScoreLbl(GameConstant.FormatLong(_b.points), _b.point));

        board.newValue.AddListener(_n =>
        {
            var gm = game.gameManager;
            if (gm != null && (_n.value & 2047) == 0 && gm.analyticsCanUse)
                Analytics.LogEvent(_scene, "CreateBigPoint", ("Point", _n.value), ("PlayTime", gm.playTime));
        });
        board.newValue.AddListener(_n =>
        {
            if (_n.rewardKind >= 0) game.uiManager?.OpenNewCubeCreatedPopup(_n.rewardKind, _n.rewardCount, _n.value, _n.color);
        });

        _gm.itemSpent.AddListener(_ => game.audioManager?.PlaySpawnCubeSound());
        _gm.cubeWaiting.AddListener(_go => _gm.dirObj?.gameObject.GetComponent<DirectionBar>()?.SetTarget(_go));

        _gm.lossShown.AddListener(() =>
        {
            var ui = game.uiManager;
            ui?.ForceCloseAllPopupExcept(UIManager.endGamePopupIndex);
            ui?.inputBlocker?.SetActive(true);
        });
        _gm.lossShownEnded.AddListener(() => game.uiManager?.inputBlocker?.SetActive(false));
        _gm.endScreenDue.AddListener(() => game.uiManager?.OpenEndGamePopup());
    }
}
