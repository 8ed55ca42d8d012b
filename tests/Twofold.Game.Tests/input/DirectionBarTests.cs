using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>The aim bar under whatever waits at the launch point.</summary>
public sealed class DirectionBarTests
{
    static TestGame WithStock() => new(_prepare: d =>
    {
        var s = new KeyValueStore(d, new Log());
        s.SetInt(GameConstant.keyItemBomb, 2);
        s.SetInt(GameConstant.keyItemMoney, 2);
        s.Save();
    });

    /// <summary>Lowest world height of the bar's drawn parts.</summary>
    static float BarBottom(TestGame _g)
    {
        var bar = _g.gm.dirObj!;
        var bottom = float.MaxValue;
        foreach (var part in new[] { "Beam", "Tip" })
        {
            var t = bar.Find(part)!;
            bottom = MathF.Min(bottom, t.position.Y - t.localScale.Y * 0.5f);
        }
        return bottom;
    }

    [Theory]
    [InlineData("BombIcon")]
    [InlineData("MoneyIcon")]
    public void EveryPowerUp_ShowsTheBarAboveTheFloor_WhereACubeShowsIt(string _button)
    {
        using var g = WithStock();
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && g.gm.dirObj!.gameObject.activeSelf));
        g.Frames(30);
        var cubeBar = BarBottom(g);
        Assert.True(cubeBar > 0f, $"the bar under a cube lies above the floor (bottom at {cubeBar})");

        g.Click(_button);
        // Let it grow in and settle on the floor.
        g.Frames(60);
        var target = g.touch.targetCube!;
        Assert.True(g.gm.dirObj!.gameObject.activeInHierarchy);
        Assert.Equal(cubeBar, BarBottom(g), 3);
        Assert.Equal(target.transform.position.X, g.gm.dirObj.position.X, 4);
        Assert.Equal(target.transform.position.Z, g.gm.dirObj.position.Z, 4);

        // It follows the aim sideways.
        g.Press(540, 300);
        g.Move(640, 300);
        g.Frames(1);
        Assert.Equal(1f, g.gm.dirObj.position.X, 3);
        Assert.Equal(cubeBar, BarBottom(g), 3);
    }
}
