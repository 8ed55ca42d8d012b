namespace Twofold.Runtime;

/// <summary>Frame time of the scene: scaled by <see cref="timeScale"/>, plus unscaled time.</summary>
public sealed class Clock
{
    /// <summary>Longest frame the loop accepts; a stalled or restored window cannot spiral.</summary>
    public const float maxDeltaTime = 0.1f;

    public float timeScale = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the scene started.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }

    internal void Advance(float _realDelta)
    {
        if (!(_realDelta >= 0f)) _realDelta = 0f;
        if (_realDelta > maxDeltaTime) _realDelta = maxDeltaTime;
        UnscaledDeltaTime = _realDelta;
        DeltaTime = _realDelta * timeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
