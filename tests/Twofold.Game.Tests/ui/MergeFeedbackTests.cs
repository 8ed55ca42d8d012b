/*
 * Drives a running game frame by frame and checks the feedback a merge gives: the chain count and
 * its text, the floating point labels, the pop of the merged cube and the bounce of the score. All
 * tests but the pop test start from Playing, which hands over a game with a cube waiting to be
 * shot. They then call the UI manager or the game manager directly and step time with Frames, so
 * the gap between two merges is an exact number of frames. The pop test builds its own level
 * instead, because it needs a real merge made by a shot.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;
using static Twofold.Game.Tests.TestLevels;

namespace Twofold.Game.Tests;

/// <summary>What a merge shows beyond its points: the chain count, the labels of a chain side by side, the pop.</summary>
public sealed class MergeFeedbackTests
{
    /// <summary>
    /// Waits until play has begun and a cube is waiting, so the frames a test counts start from a
    /// running game. The caller owns the game and disposes it.
    /// </summary>
    static TestGame Playing()
    {
        var g = new TestGame(_options: Level());
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        return g;
    }

    /// <summary>
    /// 54 frames are 0.9 s and still chain, while 66 are 1.1 s and start again at 1. No row sits on
    /// the limit itself, so its exact edge is not pinned.
    /// </summary>
    [Theory]
    // Frames between merges (1/60 s each) and the chain count the second merge makes, with a window of 1 s.
    [InlineData(1, 2)]
    [InlineData(30, 2)]
    [InlineData(54, 2)]
    [InlineData(66, 1)]
    [InlineData(300, 1)]
    public void ASecondMerge_ContinuesTheChain_OnlyWithinTheWindow(int _gap, int _expected)
    {
        using var g = Playing();
        var ui = g.Gm.UiManagerScript!;
        Assert.Equal(1, ui.CountMerge());
        g.Frames(_gap);
        Assert.Equal(_expected, ui.CountMerge());
        // The text is read one frame after the count. A merge that stands alone, count 1, must
        // leave it hidden.
        g.Frames(1);
        Assert.Equal(_expected >= 2, ui.comboText!.GameObject.ActiveSelf);
        if (_expected >= 2) Assert.Equal("x" + _expected, ui.comboText.Text);
    }

    [Fact]
    public void AChainCountsUp_EachMergeWithinTheWindowOfTheLast_AndAFreshGameStartsAgain()
    {
        using var g = Playing();
        var ui = g.Gm.UiManagerScript!;
        // Each gap is 40 frames, about 0.67 s, but the first and fourth merges lie 2 s apart. The
        // count reaches 4 only if every merge restarts the window.
        for (var i = 1; i <= 4; i++)
        {
            Assert.Equal(i, ui.CountMerge());
            g.Frames(40);
        }
        Assert.Equal("x4", ui.comboText!.Text);
        // Only 40 frames have passed since the fourth merge, so a count carried over the restart
        // would give 5 here.
        g.Gm.StartGame(0);
        Assert.Equal(1, ui.CountMerge());
    }

    [Fact]
    public void TheComboText_GoesAwayByItself()
    {
        using var g = Playing();
        var ui = g.Gm.UiManagerScript!;
        ui.CountMerge();
        g.Frames(10);
        ui.CountMerge();
        g.Frames(2);
        Assert.True(ui.comboText!.GameObject.ActiveSelf);
        // 90 frames are 1.5 s, longer than the chain window, with no further merge to keep the
        // text up.
        g.Frames(90);
        Assert.False(ui.comboText.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Skips labels faded to an alpha of 0.01 or less, since an overlap with those cannot be seen.
    /// </summary>
    static List<(Vector2 centre, Vector2 size)> VisibleLabels(TestGame _g)
    {
        var list = new List<(Vector2, Vector2)>();
        foreach (var c in _g.Scene.AllComponents)
            if (c is Label l && l.IsActiveAndEnabled && l.GameObject.Name == "PointText" && l.color.A > 0.01f)
                list.Add((UILayout.GetCanvasPoint(l.Transform), UIManager.ScoreLabelSize(l)));
        return list;
    }

    [Theory]
    // Frames between the labels of a chain.
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(15)]
    [InlineData(40)]
    public void TheLabelsOfAChain_NeverCoverEachOther_AllTheWayUp(int _gap)
    {
        using var g = Playing();
        var ui = g.Gm.UiManagerScript!;
        var at = new Vector3(0.3f, 1f, 3f);
        var most = 0;
        string[] points = { "4", "8", "16", "32", "64" };
        // Runs 90 frames beyond the slot of the last label. A gap of 40 gives 5 * 40 + 90 = 290
        // steps, with labels asked for at steps 0, 40, 80, 120 and 160.
        for (var step = 0; step < points.Length * _gap + 90; step++)
        {
            // The spot moves right by 0.05 a step, so with a gap of 6 each label starts 0.3 beside
            // the one before.
            if (step % _gap == 0 && step / _gap < points.Length) ui.ShowScoreLbl(points[step / _gap], at + new Vector3(0.05f * step, 0, 0));
            var shown = VisibleLabels(g);
            most = Math.Max(most, shown.Count);
            for (var i = 0; i < shown.Count; i++)
                for (var j = i + 1; j < shown.Count; j++)
                {
                    // Two boxes overlap only when their centres are closer than half the summed
                    // sizes on both axes. Edges that just touch pass, as the comparison is strict.
                    var d = Vector2.Abs(shown[i].centre - shown[j].centre);
                    var reach = (shown[i].size + shown[j].size) * 0.5f;
                    Assert.False(d.X < reach.X && d.Y < reach.Y, $"labels at {shown[i].centre} and {shown[j].centre} overlap {step} frames in");
                }
            g.Frames(1);
        }
        // The fixture has to show labels at the same time, or it proves nothing.
        Assert.True(most >= 2);
    }

    [Fact]
    public void AMergedCube_PopsUpFromWellBelowItsSize_WhileItsBodyStaysFullSize()
    {
        using var g = new TestGame(_options: Level((2, 0, 3)));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy));
        g.Shoot();
        // The wait ends on the frame the score rises, so the sizes below are read while the pop is
        // still near its start.
        Assert.True(g.RunUntil(() => g.Gm.curScore > 0, 180));
        var merged = Assert.Single(g.Spawner.existCubes, _c => _c.point == 4);
        // What is drawn: the mesh's size under the object's scale; the face numbers shrink with it.
        Assert.True(merged.mesh!.size.X < 0.8f, "the merged cube's look starts at " + merged.mesh.size.X);
        Assert.True(merged.textAround[0].Transform.LocalScale.X < 0.8f);
        // The pop must be over within 20 frames, a third of a second. The object's own scale is
        // then 1.1 with a mesh of size 1 inside it, and the face text sits at -0.502, just outside
        // the face at -0.5.
        g.Frames(20);
        Assert.Equal(1.1f, merged.Transform.LocalScale.X, 3);
        Assert.Equal(1f, merged.mesh.size.X, 3);
        Assert.Equal(Vector3.One, merged.textAround[0].Transform.LocalScale);
        Assert.Equal(-0.502f, merged.textAround[0].Transform.LocalPosition.Z, 4);
    }

    [Fact]
    public void TheScore_BouncesWhenItRises_NotWhenAGameStarts()
    {
        using var g = Playing();
        var t = g.Gm.UiManagerScript!.scoreText!.Transform;
        // Starting a game sets the score too, and that must not count as a rise.
        g.Gm.StartGame(0);
        g.Frames(3);
        Assert.Equal(Vector3.One, t.LocalScale);
        g.Gm.UpdateScore(8);
        g.Frames(3);
        Assert.NotEqual(Vector3.One, t.LocalScale);
        g.Frames(40);
        Assert.Equal(Vector3.One, t.LocalScale);
    }
}
