using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>
/// Keeps a cube's numbers readable on its colour: white on the darker colours, a deep ink on the light
/// ones (the golds and mints), chosen again whenever the cube's colour changes.
/// </summary>
public sealed class FaceInk : Component
{
    public MeshRenderer? mesh;
    public TextLabel3D[] labels = System.Array.Empty<TextLabel3D>();
    public Color light = Color.white;
    public Color dark = Color.FromHex("#1E2140");
    /// <summary>
    /// Relative luminance above which the dark ink stands out more than white does (white, ringed in dark
    /// as the faces draw it, holds a little past the point where the two contrasts are equal).
    /// </summary>
    public float darkFrom = 0.3f;

    Color _seen = new(-1f, -1f, -1f, -1f);

    public override void Update()
    {
        if (mesh == null || mesh.color == _seen) return;
        _seen = mesh.color;
        var ink = InkFor(_seen);
        foreach (var l in labels)
            if (l != null) l.color = ink;
    }

    public Color InkFor(Color _face) => Luminance(_face) > darkFrom ? dark : light;

    /// <summary>Relative luminance of a colour (sRGB, as for contrast ratios).</summary>
    public static float Luminance(Color _c)
    {
        static float Lin(float _v) => _v <= 0.04045f ? _v / 12.92f : System.MathF.Pow((_v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(_c.R) + 0.7152f * Lin(_c.G) + 0.0722f * Lin(_c.B);
    }
}
