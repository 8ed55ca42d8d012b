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
    /// <summary>A floor: the renderer tiles it and lays the contact shadows of the cubes above on it.</summary>
    public bool isGround;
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
    /// <summary>
    /// A bar under a number, as on dice and pool balls: on a face that has turned over it shows which way
    /// is up, so a 6 never passes for a 9, nor 16 for 91.
    /// </summary>
    public bool baselineMark;
}
