using Twofold.Runtime;

namespace Twofold.Game.Services.Ads;

/// <summary>
/// The heart of the simulated ad networks: what they have to say is queued and handed out here, in
/// the frame loop, on real time, so a load answers after its latency even while the game is frozen,
/// and never from inside the call that asked for it.
/// </summary>
public sealed class AdNetworkLoop : Component
{
    /// <summary>Off, every load fails and nothing is ever ready.</summary>
    public bool adsEnabled = true;
    /// <summary>Why ads are off, for the failure message.</summary>
    public string offReason = "ads are off";
    /// <summary>Chance that a load finds an ad, from 0 to 1.</summary>
    public float fillRate = 1f;
    /// <summary>Real seconds a load takes; 0 answers on the next frame.</summary>
    public float latency = 1.5f;
    /// <summary>Its own generator, so ads never shift the game's random sequence.</summary>
    public GameRandom random = new(0xAD5EED);

    readonly List<Pending> _pending = new();
    readonly List<Pending> _due = new();
    readonly List<Pending> _kept = new();

    readonly record struct Pending(double DueAt, int PostedFrame, Action Action);

    public string NoFillMessage => adsEnabled ? "No fill" : "No fill (" + offReason + ")";

    /// <summary>Draws whether a load finds an ad; never when ads are off.</summary>
    public bool DrawFill()
    {
        if (!adsEnabled) return false;
        if (fillRate >= 1f) return true;
        if (fillRate <= 0f) return false;
        return random.NextDouble() < fillRate;
    }

    /// <summary>Runs the action in a later frame.</summary>
    public void Post(Action _action) => PostAfter(0f, _action);

    /// <summary>Runs the action in a later frame, once this many real seconds have gone by.</summary>
    public void PostAfter(float _seconds, Action _action)
    {
        var now = GameObject.Scene.Time;
        var wait = _seconds > 0f ? _seconds : 0f;
        _pending.Add(new Pending(now.UnscaledTime + wait, now.FrameCount, _action));
    }

    public int PendingCount => _pending.Count;

    public override void Update()
    {
        var now = Scene.Time;
        // Slack as for waiting routines: 90 frames of 1/60 s make 1.5 s.
        const double slack = 1e-6;
        _due.Clear();
        _kept.Clear();
        foreach (var p in _pending)
        {
            if (p.PostedFrame < now.FrameCount && now.UnscaledTime + slack >= p.DueAt) _due.Add(p);
            else _kept.Add(p);
        }
        if (_due.Count == 0) return;
        _pending.Clear();
        _pending.AddRange(_kept);
        // What these notifications post in turn waits for a later frame.
        foreach (var p in _due) p.Action();
        _due.Clear();
    }
}
