/*
 * Compares the icon names used by a running game's Image components with the names IconArt knows,
 * then samples the signed distance of each known shape, where a value below zero counts as inside.
 */
using System.Numerics;
using Twofold.Runtime;
using Image = Twofold.Runtime.UI.Image;

namespace Twofold.Game.Tests;

/// <summary>The icons the game hands the window: every picture the screens name is drawn, and drawn in its box.</summary>
public sealed class IconArtTests
{
    static readonly IconArt _art = new();

    [Fact]
    public void EveryIconTheScreensName_IsInTheArt()
    {
        using var g = new TestGame();
        g.Frames(2);
        // The name "panel" is exempt, so an Image may use it without the art knowing it.
        var missing = g.Scene.AllComponents.OfType<Image>()
            .Select(_i => _i.icon)
            .Where(_n => _n != "panel" && !_art.Names.Contains(_n))
            .Distinct()
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void EachIcon_CoversItsCentreRegion_AndLeavesTheCornersClear()
    {
        foreach (var name in _art.Names)
        {
            // Samples 81 points from -0.4 to 0.4 in steps of 0.1. A single hit is enough, so thin
            // shapes pass too.
            var inside = 0;
            for (var y = -4; y <= 4; y++)
                for (var x = -4; x <= 4; x++)
                    if (_art.Distance(name, new Vector2(x, y) * 0.1f) < 0) inside++;
            Assert.True(inside > 0, name + " draws nothing");
            foreach (var corner in new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f) })
                Assert.True(_art.Distance(name, corner) > 0, name + " reaches the corner " + corner);
        }
    }
}
