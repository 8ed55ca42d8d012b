using System.Collections;
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Game;

/// <summary>The game controller: owns the running game and drives its course.</summary>
public sealed partial class GameManager : GameComponent, IPlayState
{
    // What the controller drives; the scene code hands it the real ones.
    public IGameAds? ads;
    public IDailyPoster? leaderboard;
    public IGameScreens? screens;
    public Transform? startPos;
    public Transform? dirObj;
    public CheckInOut? checkEndGame;
    public ObjectTemplate? bombTemplate;
    public ObjectTemplate? moneyTemplate;
    public Color[] bgColors = Array.Empty<Color>();
    public Camera? mainCam;
    public ILaunchTouch? launchTouch;
    public bool isPlaying;
    public bool isPause;
    public float maxTimeNextCube;
    float _curTimeNextCube;
    bool _isSpawnedNextCube;
    /// <summary>The looping tutorial hand; shown only before the first game on the install.</summary>
    public Component? handTut;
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
    public IPlayerRecord? playerRecord;
    // This game reached a game over once already: a loss after a continue updates its score, not the count.
    bool _gameEndedOnce;
    volatile bool _analyticsCanUse;

    Routine? _setPlayDelay;

    public GameManager()
    {
        maxTimeNextCube = 1.0f;
        isPause = true;
    }

    public bool AnalyticsCanUse
    {
        get => _analyticsCanUse;
        set => _analyticsCanUse = value;
    }

    public float CurTimeNextCube => _curTimeNextCube;
    public bool IsSpawnedNextCube => _isSpawnedNextCube;

    protected override void Awake()
    {
        Singleton.Claim(ref Game.gameManager, this);
        launchTouch = GameObject.GetComponent<ILaunchTouch>();
        if (Game.gameManager != this) return;
        BoardContext.Of(Scene).play = this;
        Scene.Faults.failed.AddListener(OnComponentFailed);
    }

    protected override void OnDestroy()
    {
        if (Game.gameManager == this) Game.gameManager = null;
        var board = BoardContext.Of(Scene);
        if (board.play == this) board.play = null;
    }

    bool IPlayState.IsPlaying => isPlaying;
    long IPlayState.CurScore => curScore;
    int IPlayState.PlayTime => playTime;
    GameObject? IPlayState.WaitingCube => launchTouch?.TargetCube;
    CheckInOut? IPlayState.EndLine => checkEndGame;

    KeyValueStore Store => Scene.Store;

    protected override void Start()
    {
        Scene.Input.multiTouchEnabled = false;
        Game.analyticsCheck?.CheckAndFixDependencies(OnAnalyticsChecked);
        ads?.Init();

        var best = Store.GetString(GameConstant.keyBestScore, "0");
        if (best.Length != 0) bestScore = GameConstant.ParseLong(best, bestScore);

        bombNumber = Store.GetInt(GameConstant.keyItemBomb, 0);
        if (screens?.BombNumberText != null) screens.BombNumberText.Text = bombNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        moneyNumber = Store.GetInt(GameConstant.keyItemMoney, 0);
        if (screens?.MoneyNumberText != null) screens.MoneyNumberText.Text = moneyNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

        launchTouch?.ReleaseTouchEvent.AddListener(ReleasedTouch);
        checkEndGame?.endGameEvent.AddListener(EndGame);

        ShowBest();
        // Read now, so a damaged record is told at the start like the other files.
        playerRecord?.Load();

        screens?.CheckSoundInfo();

        if (screens != null) updateScoreEvent.AddListener(screens.UpdateScore);

        playTime = Store.GetInt(GameConstant.keyPlayTime, 0);
        if (playTime == 0 && handTut != null)
        {
            handTut.Enabled = true;
            handTut.GameObject.SetActive(true);
        }

        StartCoroutine(StartDelay());
    }

    internal void OnAnalyticsChecked(bool _available, string _status)
    {
        // May run on a worker thread: it writes the one flag and nothing else.
        if (_available) AnalyticsCanUse = true;
        else Game.analyticsCheck?.ReportUnavailable(_status);
    }

    IEnumerator StartDelay()
    {
        yield return new WaitForSeconds(0.5f);
        StartGame(0);
    }

    public void StartGame(float _delay)
    {
        // A game left for a new one (retry, home) counts as played once something was scored in it.
        if (!_gameEndedOnce && curScore > 0) playerRecord?.GameEnded(curScore, HighestCube(), false);
        _gameEndedOnce = false;
        BeginDailyOrNormal();
        gamesStarted++;
        Game.sounds?.PlayMusic();
        Game.sounds?.PlayStartGameSound();
        ads?.HideBanner();

        if (mainCam != null && bgColors.Length > 0)
            mainCam.backgroundColor = bgColors[Scene.Random.Range(0, bgColors.Length)];

        CancelLossMoment();
        var spawner = Game.CubeSpawner!;
        for (var i = spawner.existCubes.Count - 1; i >= 0; i--)
        {
            if (i >= spawner.existCubes.Count) continue;
            var cube = spawner.existCubes[i];
            cube.Transform.Position = new Vector3(0, -10, 0);
            cube.GameObject.SetActive(false);
        }
        SweepPowerUps();
        _heldPowerUp = null;
        _unsettled.Clear();

        screens?.MoveText?.SetActive(true);
        screens?.ResetCombo();
        SetPlayDelay(true, _delay);
        UpdateScore(0);
        launchTouch?.Init();
        spawner.Init();

        // The daily game never takes up a saved board.
        startedFromSavedBoard = _daily == null && CheckLoadGameData();
        if (!startedFromSavedBoard)
        {
            if (_daily != null) spawner.SpawnLevel(_daily.LevelIndex(spawner.levelData.Length));
            else spawner.SpawnLevel();
            SpawnCube(0);
        }
        else if (launchTouch?.TargetCube == null)
        {
            SpawnCube(0);
        }

        // An edited store may hold the top count: it stays there rather than wrapping to a negative one.
        if (playTime < int.MaxValue) playTime++;
        Store.SetInt(GameConstant.keyPlayTime, playTime);
        Store.Save();
        isPause = false;
    }

    /// <summary>
    /// A bomb or magic cube that came to rest without touching anything is in no registry; a new board
    /// must not inherit it from the last game.
    /// </summary>
    void SweepPowerUps()
    {
        var all = Scene.AllComponents;
        for (var i = all.Count - 1; i >= 0; i--)
        {
            if (i >= all.Count) continue;
            var c = all[i];
            if (c is (Bomb or MoneyCube) && c.IsActiveAndEnabled && c.GameObject != launchTouch?.TargetCube)
                c.GameObject.SetActive(false);
        }
    }

    public override void Update()
    {
        if (isPlaying) WatchSettling();
        if (isPlaying) PlaceHeldPowerUp();
        if (!isPlaying || _isSpawnedNextCube) return;
        if (_curTimeNextCube > 0) _curTimeNextCube -= Scene.Time.DeltaTime;
        else SpawnNextWhenFree();
    }

    public void SpawnCube(long _point)
    {
        Game.sounds?.PlaySpawnCubeSound();
        _isSpawnedNextCube = true;
        if (_point == 0 && _daily != null) _point = _daily.Next();
        _launchWait = 0f;
        var go = Game.CubeSpawner!.SpawnCube(startPos!.Position, _point);
        Await(go);
        go.Transform.LocalScale = Vector3.Zero;
        go.SetActive(true);
        if (dirObj != null) dirObj.Position = go.Transform.Position;
        cubeWaiting.Invoke(go);
        _showAim ??= ShowAimIfWaiting;
        Scene.Tweens.ScaleTo(go.Transform, new Vector3(1.1f), 0.2f).SetEase(Ease.OutBounce)
            .OnComplete(_showAim, go).SetRecyclable();
        if (launchTouch != null) launchTouch.IsBusy = false;
    }

    Action<object>? _showAim;

    /// <summary>Only for a cube still waiting: one shot while it grew, or lost with the game, has no aim to show.</summary>
    void ShowAimIfWaiting(object _cube)
    {
        var touch = launchTouch;
        if (touch == null || touch.TargetCube == _cube) dirObj?.GameObject.SetActive(true);
    }

    void ReleasedTouch()
    {
        _curTimeNextCube = maxTimeNextCube;
        dirObj?.GameObject.SetActive(false);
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
    public bool IsUnderway => isPlaying || _playPending || IsLossMoment || gamesStarted == 0;

    void EndGame()
    {
        if (!isPlaying) return;
        isPlaying = false;
        lossCount++;
        _unsettled.Clear();
        BeginLossMoment();
        var touch = launchTouch;
        if (touch != null && touch.TargetCube != null)
        {
            var waiting = touch.TargetCube;
            touch.TargetCube = null;
            waiting.SetActive(false);
        }
        _heldPowerUp = null;
        _isSpawnedNextCube = false;
        if (touch != null)
        {
            touch.IsHold = false;
            touch.IsBusy = false;
        }
        HideAimHelp();
        Game.CubeSpawner?.ResetSaveGameData();
        playerRecord?.GameEnded(curScore, HighestCube(), _gameEndedOnce);
        KeepDailyResult();
        _gameEndedOnce = true;
        Scene.Log.Error("=========================END=====================");
        gameEnded.Invoke();
    }

    /// <summary>
    /// With no cube waiting, the aim bar and the aiming hint have nothing to point at: they go until the
    /// next cube (the bar) or the next game (the hint) brings them back.
    /// </summary>
    void HideAimHelp()
    {
        dirObj?.GameObject.SetActive(false);
        screens?.MoveText?.SetActive(false);
        if (handTut != null && handTut.GameObject.ActiveSelf)
        {
            handTut.Enabled = false;
            handTut.GameObject.SetActive(false);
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
        var spawner = Game.CubeSpawner;
        if (spawner != null) foreach (var v in spawner.PointExist) if (v > highest) highest = v;
        return highest;
    }

    /// <summary>The best score and, while a game runs, the unfinished board, as leaving the app saves them.</summary>
    void SaveProgress()
    {
        Store.SetString(GameConstant.keyBestScore, GameConstant.FormatLong(bestScore));
        if (isPlaying) Game.CubeSpawner?.SaveGame();
        else Store.Save();
        playerRecord?.Save();
    }
}
