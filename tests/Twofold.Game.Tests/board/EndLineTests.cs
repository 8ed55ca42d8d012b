using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>The end line on the real scene: what ends the game and what crosses freely.</summary>
public sealed class EndLineTests
{
    static TestGame EmptyBoard(ulong _seed = 1)
    {
        var g = new TestGame(_seed, new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        return g;
    }

    [Fact]
    public void ACubeShotThroughTheZone_DoesNotEndTheGame()
    {
        using var g = EmptyBoard();
        g.Shoot();
        g.Frames(120);
        Assert.True(g.Gm.isPlaying);
    }

    [Fact]
    public void ACubeRollingBackIntoTheZone_EndsTheGame()
    {
        using var g = EmptyBoard();
        var go = g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, 0.5f), 8);
        go.Transform.LocalScale = new Vector3(1.1f);
        go.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, -6f);
        Assert.True(g.RunUntil(() => !g.Gm.isPlaying, 60));
    }

    [Fact]
    public void ACubeAsleepInTheZone_EndsTheGame_WhateverRoundingIsLeftInItsVelocity()
    {
        var forward = 0;
        for (var k = 0; k < 12; k++)
        {
            using var g = EmptyBoard((ulong)(k + 1));
            // Let it come to rest with the line off, as a cube does that settles in the zone.
            g.Gm.isPlaying = false;
            var go = g.Spawner.SpawnCube(new Vector3(-2f + k * 0.35f, 0.9f, -1.05f), 4);
            go.Transform.LocalScale = new Vector3(1.1f);
            go.Transform.EulerAngles = new Vector3(0, k * 7, 0);
            var body = go.GetComponent<Rigidbody>()!;
            Assert.True(g.RunUntil(() => body.IsSleeping(), 600));
            var left = body.Velocity.Z;
            if (left > 0) forward++;
            g.Gm.isPlaying = true;
            g.Frames(3);
            Assert.False(g.Gm.isPlaying, "a cube asleep in the zone with forward velocity " + left + " did not end the game");
        }
        // The fixture must hold such cubes, or it shows nothing.
        Assert.True(forward > 0);
    }
}
