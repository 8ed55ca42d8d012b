using System.Numerics;

namespace Twofold.Game.Board;

/// <summary>Measures of the board, in world units. The launch end is at -z, the far wall at +z.</summary>
public static class BoardLayout
{
    public const float innerHalfWidth = BoardBounds.innerHalfWidth;
    public const float nearZ = BoardBounds.nearZ;
    public const float farZ = BoardBounds.farZ;
    public const float wallThickness = 0.5f;
    public const float wallHeight = 1.3f;
    public const float cubeScale = 1.1f;

    /// <summary>The waiting cube rests here, outside the end zone.</summary>
    public static readonly Vector3 startPos = new(0, cubeScale * 0.5f, -2.0f);

    /// <summary>The end zone: any cube overlapping it has its centre behind z = -0.15.</summary>
    public static readonly Vector3 endZoneCenter = new(0, 0.7f, -1.05f);
    public static readonly Vector3 endZoneSize = new(2 * innerHalfWidth, 1.4f, 0.6f);

    public static readonly Vector3 cameraPosition = new(0, 11f, -7f);
    public static readonly Vector3 cameraTarget = new(0, 0, 4f);
    public const float cameraFov = 65f;

    public const float cubeMass = 1.6f;

    /// <summary>How high the unseen barriers above the walls reach.</summary>
    public const float barrierTop = BoardBounds.top;
}
