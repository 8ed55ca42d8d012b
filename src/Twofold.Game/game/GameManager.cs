using System.Collections;
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Game;

/// <summary>The game controller: owns the running game and drives its course.</summary>
public sealed partial class GameManager : GameComponent, IPlayState
{
    public AdManager? adManager;
    public FallbackAdsManager? fallbackAdsManager;
    public LeaderboardManager? leaderboardManager;
    public UIManager? uiManagerScript;
    public Transform? startPos;
    public Transform? dirObj;
    public CheckInOut? checkEndGame;
    public ObjectTemplate? bombTemplate;
    public ObjectTemplate? moneyTemplate;
    public Color[] bgColors = Array.Empty<Color>();
    public Camera? mainCam;
    public DetectTouch? detectTouchScript;
    public bool isPlaying;
    public bool isPause;
    public float maxTimeNextCube;
    float _curTimeNextCube;
    bool _isSpawnedNextCube;
    /// <summary>The looping tutorial hand; shown only before the first game on the install.</summary>
    public HandTutorial? handTut;
    public long curScore;
    public long bestScore;
    public int bombNumber;
    public int moneyNumber;
    public GameEvent updateScoreEvent = new();
    /// <summary>A game was lost: raised once, as play stops.</summary>
    public readonly GameEvent gameEnded = new();
    /// <summary>A bomb or a magic cube was taken from the player's stock and put at the launch point.</summary>
    public readonly GameEvent<ItemKind> itemSpent = new();
    /// <summary>A cube, bomb or magic cube waits at the launch point: what the aim bar follows.</summary>
    public readonly GameEvent<GameObject> cubeWaiting = new();
    public int playTime;
    /// <summary>Games started since the scene started (restarts too); marks where each game of a recording begins.</summary>
    public int gamesStarted;
    /// <summary>Whether the game started last was the saved board rebuilt, not a fresh level.</summary>
    public bool startedFromSavedBoard;
    /// <summary>Games lost and games paid for to go on, since the scene started.</summary>
    public int lossCount, continueCount;
    /// <summary>The player's record over every game; the scene code sets it.</summary>
    public PlayerRecord? record;
    // This game reached a game over once already: a loss after a continue updates its score, not the count.
    bool _gameEndedOnce;
    volatile bool _analyticsCanUse;

    Routine? _setPlayDelay;

    public GameManager()
    {
        maxTimeNextCube = 1.0f;
        isPause = true;
    }

    public bool analyticsCanUse
    {
        get => _analyticsCanUse;
        set => _analyticsCanUse = value;
    }

    public float curTimeNextCube => _curTimeNextCube;
    public bool isSpawnedNextCube => _isSpawnedNextCube;

    protected override void Awake()
    {
        Singleton.Claim(ref game.gameManager, this);
        detectTouchScript = gameObject.GetComponent<DetectTouch>();
        if (game.gameManager != this) return;
        BoardContext.Of(scene).play = this;
        scene.faults.failed.AddListener(OnComponentFailed);
    }

    protected override void OnDestroy()
    {
        if (game.gameManager == this) game.gameManager = null;
        var board = BoardContext.Of(scene);
        if (board.play == this) board.play = null;
    }

    bool IPlayState.isPlaying => isPlaying;
    long IPlayState.curScore => curScore;
    int IPlayState.playTime => playTime;
    GameObject? IPlayState.waitingCube => detectTouchScript?.targetCube;
    CheckInOut? IPlayState.endLine => checkEndGame;

    KeyValueStore store => scene.store;

    protected override void Start()
    {
        scene.input.multiTouchEnabled = false;
        game.analytics?.CheckAndFixDependencies(OnAnalyticsChecked);
        adManager?.Init();

        var best = store.GetString(GameConstant.keyBestScore, "0");
        if (best.Length != 0) bestScore = GameConstant.ParseLong(best, bestScore);

        bombNumber = store.GetInt(GameConstant.keyItemBomb, 0);
        if (uiManagerScript?.bombNumberText != null) uiManagerScript.bombNumberText.text = bombNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        moneyNumber = store.GetInt(GameConstant.keyItemMoney, 0);
        if (uiManagerScript?.moneyNumberText != null) uiManagerScript.moneyNumberText.text = moneyNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

        detectTouchScript?.releaseTouchEvent.AddListener(ReleasedTouch);
        checkEndGame?.endGameEvent.AddListener(EndGame);

        ShowBest();
        // Read now, so a damaged record is told at the start like the other files.
        record?.Load();

        (uiManagerScript?.popupList[UIManager.settingPopupIndex] as SettingPanel)?.CheckSoundInfo();

        if (uiManagerScript != null) updateScoreEvent.AddListener(uiManagerScript.UpdateScore);

        playTime = store.GetInt(GameConstant.keyPlayTime, 0);
        if (playTime == 0 && handTut != null)
        {
            handTut.enabled = true;
            handTut.gameObject.SetActive(true);
        }

        StartCoroutine(StartDelay());
    }

    internal void OnAnalyticsChecked(bool _available, string _status)
    {
        // May run on a worker thread: it writes the one flag and nothing else.
        if (_available) analyticsCanUse = true;
        else game.analytics?.ReportUnavailable(_status);
    }

    IEnumerator StartDelay()
    {
        yield return new WaitForSeconds(0.5f);
        StartGame(0);
    }

    public void StartGame(float _delay)
    {
        // A game left for a new one (retry, home) counts as played once something was scored in it.
        if (!_gameEndedOnce && curScore > 0) record?.GameEnded(curScore, HighestCube(), false);
        _gameEndedOnce = false;
        BeginDailyOrNormal();
        gamesStarted++;
        game.audioManager?.PlayMusic();
        game.audioManager?.PlayStartGameSound();
        adManager?.HideBanner();

        if (mainCam != null && bgColors.Length > 0)
            mainCam.backgroundColor = bgColors[scene.random.Range(0, bgColors.Length)];

        CancelLossMoment();
        var spawner = game.cubeSpawner!;
        for (var i = spawner.existCubes.Count - 1; i >= 0; i--)
        {
            if (i >= spawner.existCubes.Count) continue;
            var cube = spawner.existCubes[i];
            cube.transform.position = new Vector3(0, -10, 0);
            cube.gameObject.SetActive(false);
        }
        SweepPowerUps();
        _heldPowerUp = null;
        _unsettled.Clear();

        uiManagerScript?.moveText?.SetActive(true);
        uiManagerScript?.ResetCombo();
        SetPlayDelay(true, _delay);
        UpdateScore(0);
        detectTouchScript?.Init();
        spawner.Init();

        // The daily game never takes up a saved board.
        startedFromSavedBoard = _daily == null && CheckLoadGameData();
        if (!startedFromSavedBoard)
        {
            if (_daily != null) spawner.SpawnLevel(_daily.LevelIndex(spawner.levelData.Length));
            else spawner.SpawnLevel();
            SpawnCube(0);
        }
        else if (detectTouchScript?.targetCube == null)
        {
            SpawnCube(0);
        }

        // An edited store may hold the top count: it stays there rather than wrapping to a negative one.
        if (playTime < int.MaxValue) playTime++;
        store.SetInt(GameConstant.keyPlayTime, playTime);
        store.Save();
        isPause = false;
    }

    /// <summary>
    /// A bomb or magic cube that came to rest without touching anything is in no registry; a new board
    /// must not inherit it from the last game.
    /// </summary>
    void SweepPowerUps()
    {
        var all = scene.allComponents;
        for (var i = all.Count - 1; i >= 0; i--)
        {
            if (i >= all.Count) continue;
            var c = all[i];
            if (c is (Bomb or MoneyCube) && c.isActiveAndEnabled && c.gameObject != detectTouchScript?.targetCube)
                c.gameObject.SetActive(false);
        }
    }

    public override void Update()
    {
        if (isPlaying) WatchSettling();
        if (isPlaying) PlaceHeldPowerUp();
        if (!isPlaying || _isSpawnedNextCube) return;
        if (_curTimeNextCube > 0) _curTimeNextCube -= scene.time.deltaTime;
        else SpawnNextWhenFree();
    }

    public void SpawnCube(long _point)
    {
        game.audioManager?.PlaySpawnCubeSound();
        _isSpawnedNextCube = true;
        if (_point == 0 && _daily != null) _point = _daily.Next();
        _launchWait = 0f;
        var go = game.cubeSpawner!.SpawnCube(startPos!.position, _point);
        Await(go);
        go.transform.localScale = Vector3.Zero;
        go.SetActive(true);
        if (dirObj != null) dirObj.position = go.transform.position;
        cubeWaiting.Invoke(go);
        _showAim ??= ShowAimIfWaiting;
        scene.tweens.ScaleTo(go.transform, new Vector3(1.1f), 0.2f).SetEase(Ease.OutBounce)
            .OnComplete(_showAim, go).SetRecyclable();
        if (detectTouchScript != null) detectTouchScript.isBusy = false;
    }

    Action<object>? _showAim;

    /// <summary>Only for a cube still waiting: one shot while it grew, or lost with the game, has no aim to show.</summary>
    void ShowAimIfWaiting(object _cube)
    {
        var touch = detectTouchScript;
        if (touch == null || touch.targetCube == _cube) dirObj?.gameObject.SetActive(true);
    }

    void ReleasedTouch()
    {
        _curTimeNextCube = maxTimeNextCube;
        dirObj?.gameObject.SetActive(false);
        _isSpawnedNextCube = false;
    }

    public void SetPlayDelay(bool _isPlay, float _delay)
    {
        if (_setPlayDelay != null) StopCoroutine(_setPlayDelay);
        _playPending = _isPlay;
        _setPlayDelay = StartCoroutine(IESetPlayDelay(_isPlay, _delay));
    }

    /// <summary>Stops play now and calls off a start or continue still waiting to turn it back on.</summary>
    public void StopPlaying()
    {
        StopCoroutine(_setPlayDelay);
        _setPlayDelay = null;
        _playPending = false;
        isPlaying = false;
    }

    IEnumerator IESetPlayDelay(bool _isPlay, float _delay)
    {
        yield return new WaitForSeconds(_delay);
        _playPending = false;
        isPlaying = _isPlay;
    }

    bool _playPending;

    /// <summary>
    /// A game runs, or is about to: the scene's first start, a start or continue waiting out its delay, or
    /// the moment after a loss before its screen opens.
    /// </summary>
    public bool isUnderway => isPlaying || _playPending || isLossMoment || gamesStarted == 0;

    void EndGame()
    {
        if (!isPlaying) return;
        isPlaying = false;
        lossCount++;
        _unsettled.Clear();
        BeginLossMoment();
        var touch = detectTouchScript;
        if (touch != null && touch.targetCube != null)
        {
            var waiting = touch.targetCube;
            touch.targetCube = null;
            waiting.SetActive(false);
        }
        _heldPowerUp = null;
        _isSpawnedNextCube = false;
        if (touch != null)
        {
            touch.isHold = false;
            touch.isBusy = false;
        }
        HideAimHelp();
        game.cubeSpawner?.ResetSaveGameData();
        record?.GameEnded(curScore, HighestCube(), _gameEndedOnce);
        KeepDailyResult();
        _gameEndedOnce = true;
        scene.log.Error("=========================END=====================");
        gameEnded.Invoke();
    }

    /// <summary>
    /// With no cube waiting, the aim bar and the aiming hint have nothing to point at: they go until the
    /// next cube (the bar) or the next game (the hint) brings them back.
    /// </summary>
    void HideAimHelp()
    {
        dirObj?.gameObject.SetActive(false);
        uiManagerScript?.moveText?.SetActive(false);
        if (handTut != null && handTut.gameObject.activeSelf)
        {
            handTut.enabled = false;
            handTut.gameObject.SetActive(false);
        }
    }

    public void Continue()
    {
        continueCount++;
        _lossObject = null;
        ClearLine();
        SetPlayDelay(true, 1.0f);
    }

    public override void OnApplicationFocus(bool _hasFocus)
    {
        if (!_hasFocus) LeaveForeground();
    }

    public override void OnApplicationPause(bool _paused)
    {
        if (_paused) LeaveForeground();
    }

    public override void OnApplicationQuit() => LeaveForeground();

    void LeaveForeground()
    {
        // The game-over screen stores and posts the best score: it must not wait for a moment the app may not see end.
        FinishLossMoment();
        SaveProgress();
    }

    long HighestCube()
    {
        var highest = 0L;
        var spawner = game.cubeSpawner;
        if (spawner != null) foreach (var v in spawner.pointExist) if (v > highest) highest = v;
        return highest;
    }

    /// <summary>The best score and, while a game runs, the unfinished board, as leaving the app saves them.</summary>
    void SaveProgress()
    {
        store.SetString(GameConstant.keyBestScore, GameConstant.FormatLong(bestScore));
        if (isPlaying) game.cubeSpawner?.SaveGame();
        else store.Save();
        record?.Save();
    }
}
