using System.Collections;
using Twofold.Runtime;

namespace Twofold.Game.Game;

public sealed partial class GameManager
{
    /// <summary>Real seconds the board plays on in slow motion after a loss before the game-over screen opens; 0 opens it at once.</summary>
    public float lossMomentTime = 0.6f;
    public float lossTimeScale = 0.25f;

    GameObject? _lossObject;
    Routine? _lossMoment;

    /// <summary>The loss is shown: every other screen closes, and the canvas takes no press until the game-over screen is up.</summary>
    public readonly GameEvent lossShown = new();
    /// <summary>The loss has been shown, or a new game called it off: the canvas takes presses again.</summary>
    public readonly GameEvent lossShownEnded = new();
    /// <summary>The game-over screen is to open now.</summary>
    public readonly GameEvent endScreenDue = new();

    /// <summary>The body whose return to the line lost the game; shown until the next game or a continue.</summary>
    public GameObject? LossObject => _lossObject;

    /// <summary>True from the loss until the game-over screen opens.</summary>
    public bool IsLossMoment => _lossMoment != null;

    /// <summary>
    /// Play has already stopped and the board is discarded; the player only watches the losing cube. Every
    /// other screen closes now, as it would for the game-over screen, and nothing on the canvas can be
    /// pressed until that screen is up.
    /// </summary>
    void BeginLossMoment()
    {
        _lossObject = checkEndGame?.lastBody?.GameObject;
        if (lossMomentTime <= 0f)
        {
            endScreenDue.Invoke();
            return;
        }
        lossShown.Invoke();
        Scene.Time.timeScale = lossTimeScale;
        _lossMoment = StartCoroutine(LossMoment());
    }

    IEnumerator LossMoment()
    {
        yield return new WaitForSecondsRealtime(lossMomentTime);
        _lossMoment = null;
        EndLossMoment(true);
    }

    /// <summary>Cuts the moment short: the game-over screen opens now (the app is leaving, and its saves must be made).</summary>
    void FinishLossMoment()
    {
        if (_lossMoment == null) return;
        StopCoroutine(_lossMoment);
        _lossMoment = null;
        EndLossMoment(true);
    }

    /// <summary>A new game called off a moment still running: its screen never opens.</summary>
    void CancelLossMoment()
    {
        if (_lossMoment != null)
        {
            StopCoroutine(_lossMoment);
            _lossMoment = null;
            EndLossMoment(false);
        }
        _lossObject = null;
    }

    void EndLossMoment(bool _openScreen)
    {
        Scene.Time.timeScale = 1f;
        lossShownEnded.Invoke();
        if (_openScreen) endScreenDue.Invoke();
    }
}
