using System.Numerics;

namespace Twofold.Game.Game;

/// <summary>The game's screen: a portrait canvas of reference units, letterboxed into the window.</summary>
public static class GameCanvas
{
    public const int width = 1080;
    public const int height = 1920;
    public static Vector2 Size => new(width, height);
}
