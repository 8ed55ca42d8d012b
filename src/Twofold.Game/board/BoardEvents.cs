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

/// <summary>What the board tells whoever listens: the screens, the sound, the analytics. It calls none of them itself.</summary>
public sealed class BoardEvents
{
    public readonly GameEvent<CubeMerge> merged = new();
    public readonly GameEvent<NewValue> newValue = new();
}
