namespace Twofold.Runtime;

/// <summary>Frame time of the scene: scaled by <see cref="timeScale"/>, plus unscaled time.</summary>
public sealed class Clock
{
    /// <summary>Longest frame the loop accepts; a stalled or restored window cannot spiral.</summary>
    public const float maxDeltaTime = 0.1f;

    public float timeScale = 1f;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the scene started.</summary>
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public int frameCount { get; private set; }

    internal void Advance(float _realDelta)
    {
        if (!(_realDelta >= 0f)) _realDelta = 0f;
        if (_realDelta > maxDeltaTime) _realDelta = maxDeltaTime;
        unscaledDeltaTime = _realDelta;
        deltaTime = _realDelta * timeScale;
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
        frameCount++;
    }
}
