using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Services.Ads;

/// <summary>
/// The full-screen card a simulated network plays its video on: a few seconds of real time with a
/// progress bar and a close button. It runs while the game's time stands still, and it ends by itself.
/// </summary>
public sealed class VideoCard : GameComponent, IVideoCover
{
    /// <summary>Real seconds a video runs.</summary>
    public float duration = 5f;
    /// <summary>What shows while a video plays; inactive otherwise.</summary>
    public GameObject? card;
    public Label? captionText;
    public Label? countdownText;
    public UIRect? progressFill;
    public float progressWidth = 900f;
    /// <summary>The ad's hero, gently pulsing while it plays.</summary>
    public Transform? pulse;

    /// <summary>Longest the card waits, after its video, for the service to hand over the outcome.</summary>
    public float maxHandOverSeconds = 2f;

    bool _isShowing;
    bool _handingOver;
    double _startedAt;
    double _endedAt;
    Action? _onWatched;
    Action? _onClosedEarly;

    /// <summary>
    /// A video covers the screen, or has just ended and its outcome is on its way: the game must leave the
    /// pointer and the keys alone until the reward (or its absence) has reached the screen below.
    /// </summary>
    public bool IsShowing => !GameObject.IsDestroyed && (_isShowing || _handingOver);

    public bool IsPlaying => _isShowing;

    /// <summary>Real seconds since the current video began; 0 when none plays.</summary>
    public float Elapsed => _isShowing ? (float)(Scene.Time.UnscaledTime - _startedAt) : 0f;

    protected override void Awake()
    {
        // A second card in the same scene steps aside.
        var held = Game.VideoCard;
        if (held != null && held != this && !held.GameObject.IsDestroyed)
        {
            Destroy(GameObject);
            return;
        }
        Game.VideoCard = this;
    }

    protected override void OnDestroy()
    {
        if (Game.VideoCard == this) Game.VideoCard = null;
    }

    /// <summary>Starts a video; false when one already plays. Exactly one of the two actions runs when it ends.</summary>
    /// <remarks>
    /// After it ends the card keeps covering the screen until the service calls <see cref="Delivered"/>
    /// (its notifications arrive a frame later), so a tap in between cannot reach the screen under it.
    /// </remarks>
    public bool Play(string _caption, Action _onWatched, Action _onClosedEarly)
    {
        if (_isShowing || _handingOver) return false;
        _isShowing = true;
        _startedAt = Scene.Time.UnscaledTime;
        this._onWatched = _onWatched;
        this._onClosedEarly = _onClosedEarly;
        if (captionText != null) captionText.Text = _caption;
        Refresh(0f);
        card?.SetActive(true);
        return true;
    }

    /// <summary>The player closes the video before its end: it earns nothing.</summary>
    public void CloseEarly()
    {
        if (_isShowing) End(false);
    }

    /// <summary>The service has handed the outcome to the game: the screen below gets the input back.</summary>
    public void Delivered()
    {
        if (!_handingOver) return;
        _handingOver = false;
        card?.SetActive(false);
    }

    public override void Update()
    {
        if (_handingOver)
        {
            // Nothing under the card acts on the back key while the outcome is on its way.
            Scene.Input.backPressedThisFrame = false;
            if (Scene.Time.UnscaledTime - _endedAt >= maxHandOverSeconds)
            {
                Scene.Log.Warning("The video's outcome never arrived; the card lets go of the screen");
                Delivered();
            }
            return;
        }
        if (!_isShowing) return;
        var input = Scene.Input;
        // The back key closes the video, not the screen under it.
        if (input.backPressedThisFrame)
        {
            input.backPressedThisFrame = false;
            End(false);
            return;
        }
        var t = Elapsed;
        Refresh(t);
        if (t + 1e-6f >= duration) End(true);
    }

    void Refresh(float _elapsed)
    {
        var progress = duration > 0f ? Math.Clamp(_elapsed / duration, 0f, 1f) : 1f;
        if (progressFill != null) progressFill.size = new Vector2(progressWidth * progress, progressFill.size.Y);
        if (countdownText != null)
        {
            var left = (int)MathF.Ceiling(MathF.Max(0f, duration - _elapsed) - 1e-4f);
            countdownText.Text = left > 0 ? "Reward in " + left.ToString(System.Globalization.CultureInfo.InvariantCulture) : "Reward earned";
        }
        if (pulse != null)
        {
            var s = 1f + 0.06f * MathF.Sin(_elapsed * MathF.Tau * 1.25f);
            pulse.LocalScale = new Vector3(s, s, 1f);
        }
    }

    void End(bool _watched)
    {
        _isShowing = false;
        _handingOver = true;
        _endedAt = Scene.Time.UnscaledTime;
        var done = _watched ? _onWatched : _onClosedEarly;
        _onWatched = null;
        _onClosedEarly = null;
        done?.Invoke();
    }
}
