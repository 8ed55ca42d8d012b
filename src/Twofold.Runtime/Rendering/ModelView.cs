using System.Numerics;

namespace Twofold.Runtime;

/// <summary>
/// A 3D view inside a canvas node: the renderer draws the <see cref="subject"/> subtree through a camera of
/// its own into the node's rectangle, at the node's place in the canvas order. Subjects live far below the
/// board, out of the main camera's reach.
/// </summary>
public sealed class ModelView : Component
{
    public GameObject? subject;
    /// <summary>Camera position relative to the subject's world position; it looks at the subject.</summary>
    public Vector3 cameraOffset = new(0, 1.6f, -6f);
    public float fieldOfView = 40f;
    /// <summary>Backdrop drawn behind the subject; transparent keeps the canvas behind it.</summary>
    public Color background = Color.clear;
}
