using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Game;

// What the controller asks of the screens, the input, the services and the sound. The builder hands it the real
// ones; the controller knows them only by these, so nothing it is built on reaches back up to them.

/// <summary>The screens as the controller drives them: the counters, the aiming hint, the combo and the toast.</summary>
public interface IGameScreens
{
    Label? BestScoreText { get; }
    Label? BombNumberText { get; }
    Label? MoneyNumberText { get; }
    GameObject? MoveText { get; }
    void UpdateScore();
    void ResetCombo();
    void ShowToast(string _message);
    /// <summary>The settings panel shows the sound switches as they are stored.</summary>
    void CheckSoundInfo();
}

/// <summary>The touch that aims and launches the waiting cube.</summary>
public interface ILaunchTouch
{
    GameObject? TargetCube { get; set; }
    /// <summary>The cube or power-up shot last, still leaving the launch point for a few frames after its shot.</summary>
    GameObject? LastShot { get; }
    bool IsBusy { get; set; }
    bool IsHold { get; set; }
    GameEvent ReleaseTouchEvent { get; }
    void Init();
}

/// <summary>The ads as the controller starts them and clears the banner.</summary>
public interface IGameAds
{
    void Init();
    void HideBanner();
}

/// <summary>The leaderboard as the controller posts the day's result to it.</summary>
public interface IDailyPoster
{
    /// <summary>An online board is there to post to.</summary>
    bool IsOnline { get; }
    void PostDaily();
}

/// <summary>The player's record over every game.</summary>
public interface IPlayerRecord
{
    void GameEnded(long _score, long _highest, bool _again);
    void Load();
    void Save();
}

/// <summary>The sounds the controller starts.</summary>
public interface IGameSounds
{
    void PlayMusic();
    void PlayStartGameSound();
    void PlaySpawnCubeSound();
}

/// <summary>The analytics as the controller checks them at the start.</summary>
public interface IAnalyticsCheck
{
    /// <summary>May answer on a worker thread.</summary>
    void CheckAndFixDependencies(Action<bool, string> _completed);
    void ReportUnavailable(string _status);
}

/// <summary>A video that covers the screen, or is handing its outcome over.</summary>
public interface IVideoCover
{
    bool IsShowing { get; }
}
