/*
 * Holds the fixed colours that the scene code reads while it builds objects. The two arrays are
 * handed over whole, to the cube spawner and the game manager, so their order is part of their
 * meaning. The single colours go straight onto renderers.
 */
using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>Colours of the scene: one per power of two, the backgrounds, the board.</summary>
public static class Palette
{
    /// <summary>
    /// Index i belongs to the value 2^(i+1), so 16 is at index 3 and the last entry, 15, is 65536.
    /// Inserting a colour shifts all those after it.
    /// </summary>
    public static readonly Color[] cubeColors =
    {
        Color.FromHex("#F25F5C"), // 2
        Color.FromHex("#FFB627"), // 4
        Color.FromHex("#2EC4B6"), // 8
        Color.FromHex("#3A86FF"), // 16
        Color.FromHex("#8338EC"), // 32
        Color.FromHex("#FF006E"), // 64
        Color.FromHex("#06D6A0"), // 128
        Color.FromHex("#FB5607"), // 256
        Color.FromHex("#118AB2"), // 512
        Color.FromHex("#C9184A"), // 1024
        Color.FromHex("#FFD166"), // 2048
        Color.FromHex("#7B2CBF"), // 4096
        Color.FromHex("#2B9348"), // 8192
        Color.FromHex("#9EF01A"), // 16384
        Color.FromHex("#264653"), // 32768
        Color.FromHex("#B5179E"), // 65536
    };

    /// <summary>
    /// The first entry is also the camera's starting colour.
    /// </summary>
    public static readonly Color[] bgColors =
    {
        Color.FromHex("#2B2D42"),
        Color.FromHex("#1D3557"),
        Color.FromHex("#3D405B"),
        Color.FromHex("#2F3E46"),
        Color.FromHex("#3C2A4D"),
    };

    public static readonly Color floor = Color.FromHex("#B9C4E8");
    public static readonly Color wall = Color.FromHex("#6A6FC9");
    public static readonly Color endLine = Color.FromHex("#FF4D4D");
    public static readonly Color aimBar = new(1f, 1f, 1f, 0.92f);
    public static readonly Color aimMark = new(1f, 1f, 1f, 0.8f);
    /// <summary>
    /// The low alpha lets the floor show through the shade.
    /// </summary>
    public static readonly Color aimShade = new(0.12f, 0.1f, 0.3f, 0.22f);
    public static readonly Color gold = Color.FromHex("#FFC83D");
    public static readonly Color medalFace = Color.FromHex("#FFE08A");
}
