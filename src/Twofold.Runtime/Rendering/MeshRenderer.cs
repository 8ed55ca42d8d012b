namespace Twofold.Runtime;

public enum MeshKind { Cube, Sphere, Plane, Cylinder }

/// <summary>Draws the object's mesh in its own material colour (an instance per object).</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind mesh = MeshKind.Cube;
    public Color color = Color.white;
    /// <summary>Size of the mesh before the transform's scale.</summary>
    public System.Numerics.Vector3 size = System.Numerics.Vector3.One;
    /// <summary>Rounded look for cubes: the renderer bevels the edges by this fraction of a side.</summary>
    public float bevel = 0.08f;
    public bool castsShadow = true;
}

/// <summary>A rich-text label in the 3D scene, drawn on the plane of its object facing its local -z.</summary>
public sealed class TextLabel3D : Component
{
    public string text = "";
    public Color color = Color.white;
    /// <summary>Height of a line of text in world units, before scale.</summary>
    public float fontSize = 0.45f;
    /// <summary>Largest width the text may take, in world units; longer texts shrink to fit.</summary>
    public float maxWidth = 0.85f;
}

public enum EffectKind { MergeBurst, Confetti, Sparkle, Ring, Explosion }

/// <summary>
/// A procedural particle effect. Its look is a pure function of its age, so drawing it changes nothing.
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
    public double startTime { get; private set; }
    public double startUnscaledTime { get; private set; }
    public bool unscaled;
    /// <summary>Plays again from the start each time its duration runs out, for as long as it is shown.</summary>
    public bool loop;
    /// <summary>For a looping effect, how far into its cycle it starts, as a share of the duration: two loops half a cycle apart leave no lull.</summary>
    public float phase;

    protected override void OnEnable()
    {
        startTime = scene.time.time;
        startUnscaledTime = scene.time.unscaledTime;
        seed = unchecked(seed * 1103515245 + 12345);
    }

    public float Age
    {
        get
        {
            var age = (float)(unscaled ? scene.time.unscaledTime - startUnscaledTime : scene.time.time - startTime);
            if (!loop || duration <= 0f) return age;
            age += phase * duration;
            return age >= duration ? age % duration : age;
        }
    }
}
