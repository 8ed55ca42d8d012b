using System.Numerics;

namespace Twofold.Runtime.UI;

/// <summary>
/// A rectangle on the canvas, anchored to a point of its parent's rectangle. The transform's
/// local position (x, y) is the offset of <see cref="pivot"/> from that anchor point, in the parent's
/// units; the local scale scales the node and everything under it about the pivot.
/// An object without a UIRect fills its parent's rectangle, centred, moved and scaled the same way.
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>Point of the parent rectangle, (0,0) bottom left to (1,1) top right.</summary>
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 size = new(100, 100);
    /// <summary>Point of this rectangle placed at the anchor plus the offset, (0,0) bottom left.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
}
