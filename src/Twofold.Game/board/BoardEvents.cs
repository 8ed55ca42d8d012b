using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>Two cubes became one of <paramref name="value"/> at <paramref name="point"/>.</summary>
public readonly record struct CubeMerge(long value, Vector3 point);

/// <summary>
/// A value seen for the first time this game, with the reward it earns: <paramref name="rewardKind"/> 0 a bomb,
/// 1 a magic cube, -1 none; <paramref name="rewardCount"/> how many.
/// </summary>
public readonly record struct NewValue(long value, Color color, int rewardKind, int rewardCount);

/// <summary>A bomb went off at <paramref name="point"/> and cleared cubes worth <paramref name="points"/>, shown but not scored.</summary>
public readonly record struct BombBlast(long points, Vector3 point);

/// <summary>What the board tells whoever listens: the screens, the sound, the analytics. It calls none of them itself.</summary>
public sealed class BoardEvents
{
    public readonly GameEvent<CubeMerge> merged = new();
    public readonly GameEvent<NewValue> newValue = new();
    /// <summary>A magic cube doubled a cube into one of <see cref="CubeMerge.value"/>.</summary>
    public readonly GameEvent<CubeMerge> doubled = new();
    public readonly GameEvent<BombBlast> blasted = new();
}
