using System.Numerics;

namespace Twofold.Runtime;

/// <summary>
/// The pictures that images name by <see cref="UI.Image.icon"/>, drawn as signed distances (see <see cref="Sdf"/>)
/// in a unit box: centre origin, y up, negative inside. The renderer rasterises them once into white textures
/// that the images tint.
/// </summary>
public interface IIconArt
{
    IReadOnlyList<string> Names { get; }
    /// <summary>Icons with a dark rim baked in, so they read on any background even untinted.</summary>
    bool HasRim(string _name);
    float Distance(string _name, Vector2 _p);
}
