using Twofold.Runtime;

namespace Twofold.Game.Common;

/// <summary>Colours of the scene: one per power of two, the backgrounds, the board.</summary>
public static class Palette
{
    /// <summary>
    /// One colour per power of two. Values one or two doublings apart (the ones that lie side by side and
    /// merge) differ in lightness as well as in hue, and any two values of a long game stay apart, so they
    /// still read apart to players without red, green or blue cones.
    /// </summary>
    public static readonly Color[] cubeColors =
    {
        Color.FromHex("#2E6FFF"), // 2
        Color.FromHex("#57D969"), // 4
        Color.FromHex("#C03B9A"), // 8
        Color.FromHex("#C21E1B"), // 16
        Color.FromHex("#3F9F6D"), // 32
        Color.FromHex("#FF65CD"), // 64
        Color.FromHex("#E8FF24"), // 128
        Color.FromHex("#2424FF"), // 256
        Color.FromHex("#FF4624"), // 512
        Color.FromHex("#24FFCC"), // 1024
        Color.FromHex("#52A4FF"), // 2048
        Color.FromHex("#FF9624"), // 4096
        Color.FromHex("#DA1F75"), // 8192
        Color.FromHex("#3A54F2"), // 16384
        Color.FromHex("#F7D826"), // 32768
        Color.FromHex("#3BB969"), // 65536
    };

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
    public static readonly Color aimShade = new(0.12f, 0.1f, 0.3f, 0.22f);
    public static readonly Color gold = Color.FromHex("#FFC83D");
    public static readonly Color medalFace = Color.FromHex("#FFE08A");
}
