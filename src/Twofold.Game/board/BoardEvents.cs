using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>Two cubes became one of <paramref name="Value"/> at <paramref name="Point"/>.</summary>
public readonly record struct CubeMerge(long Value, Vector3 Point);

/// <summary>
/// A value seen for the first time this game, with the reward it earns: <paramref name="RewardKind"/> 0 a bomb,
/// 1 a magic cube, -1 none; <paramref name="RewardCount"/> how many.
/// </summary>
public readonly record struct NewValue(long Value, Color Color, int RewardKind, int RewardCount);

/// <summary>A bomb went off at <paramref name="Point"/> and cleared cubes worth <paramref name="Points"/>, shown but not scored.</summary>
public readonly record struct BombBlast(long Points, Vector3 Point);

/// <summary>What the board tells whoever listens: the screens, the sound, the analytics. It calls none of them itself.</summary>
public sealed class BoardEvents
{
    public readonly GameEvent<CubeMerge> merged = new();
    public readonly GameEvent<NewValue> newValue = new();
    /// <summary>A magic cube doubled a cube into one of <see cref="CubeMerge.Value"/>.</summary>
    public readonly GameEvent<CubeMerge> doubled = new();
    public readonly GameEvent<BombBlast> blasted = new();
}
