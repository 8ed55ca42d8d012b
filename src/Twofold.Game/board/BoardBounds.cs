using System.Numerics;

namespace Twofold.Game.Board;

/// <summary>
/// The playing area's extent: the scene builds its walls from it, and positions read from files are checked against it.
/// </summary>
public static class BoardBounds
{
    public const float innerHalfWidth = 3.0f;
    public const float nearZ = -4.0f;
    public const float farZ = 10.0f;
    /// <summary>The top of the barriers that keep tossed cubes in.</summary>
    public const float top = 10f;

    /// <summary>
    /// Whether a cube centre read from a file lies where a cube of the game can be: between the walls, from
    /// the near to the far wall, from just under the floor's surface (a merge at the contact point) up to the barriers.
    /// </summary>
    public static bool IsOnBoard(Vector3 _p) =>
        float.IsFinite(_p.X) && float.IsFinite(_p.Y) && float.IsFinite(_p.Z)
        && MathF.Abs(_p.X) <= innerHalfWidth && _p.Y >= -0.5f && _p.Y <= top && _p.Z >= nearZ && _p.Z <= farZ;
}
