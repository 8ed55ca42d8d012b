namespace Twofold.Runtime;

/// <summary>The particle looks the renderer knows how to draw.</summary>
public enum EffectKind { MergeBurst, Confetti, Sparkle, Ring, Explosion, Alert }

/// <summary>
/// A procedural particle effect, described for the renderer: the game fills in the look, the colour, the
/// size and the timing. Its look is a pure function of its age, so drawing it changes nothing.
/// </summary>
public sealed class ParticleEffect : Component
{
    public EffectKind kind = EffectKind.MergeBurst;
    public Color color = Color.white;
    public float duration = 1f;
    public int particleCount = 24;
    public float radius = 1.5f;
    public int seed;
    /// <summary>True when drawn on the canvas (confetti over a screen) rather than in the world.</summary>
    public bool onCanvas;
    public double StartTime { get; private set; }
    public double StartUnscaledTime { get; private set; }
    public bool unscaled;
    /// <summary>Plays again from the start each time its duration runs out, for as long as it is shown.</summary>
    public bool loop;
    /// <summary>For a looping effect, how far into its cycle it starts, as a share of the duration: two loops half a cycle apart leave no lull.</summary>
    public float phase;

    protected override void OnEnable()
    {
        StartTime = Scene.Time.Time;
        StartUnscaledTime = Scene.Time.UnscaledTime;
        seed = unchecked(seed * 1103515245 + 12345);
    }

    public float Age
    {
        get
        {
            var age = (float)(unscaled ? Scene.Time.UnscaledTime - StartUnscaledTime : Scene.Time.Time - StartTime);
            if (!loop || duration <= 0f) return age;
            age += phase * duration;
            return age >= duration ? age % duration : age;
        }
    }
}
