namespace Twofold.Game.Tests;

public sealed class DetectTouchTests
{
    static TestGame Ready()
    {
        var g = new TestGame();
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        return g;
    }

    [Fact]
    public void Drag_FollowsTheFinger_AndReanchorsAtTheRightLimit()
    {
        using var g = Ready();
        var cube = g.touch.targetCube!.transform;
        Assert.Equal(0f, cube.position.X);
        g.Press(500, 300);
        g.Move(700, 300);
        Assert.Equal(2.0f, cube.position.X, 4);
        g.Move(800, 300);
        Assert.Equal(DetectTouch.rightLimit, cube.position.X);
        g.Move(750, 300);
        Assert.Equal(1.5f, cube.position.X, 4);
    }

    [Fact]
    public void Drag_NeverGoesPastTheLeftLimit()
    {
        using var g = Ready();
        var cube = g.touch.targetCube!.transform;
        g.Press(900, 300);
        g.Move(100, 300);
        g.Move(-3000, 300);
        Assert.Equal(DetectTouch.leftLimit, cube.position.X);
    }

    [Fact]
    public void PressInTheUpperHalf_DoesNothing_AndReleaseThereDoesNotShoot()
    {
        using var g = Ready();
        var cube = g.touch.targetCube!;
        g.Press(500, 1500);
        Assert.False(g.touch.isHold);
        g.Release(500, 1500);
        Assert.Same(cube, g.touch.targetCube);

        g.Press(500, 300);
        g.Release(500, 1200);
        Assert.True(g.touch.isHold);
        Assert.Same(cube, g.touch.targetCube);
    }

    [Fact]
    public void Release_ShootsForward_AndTheNextCubeComesASecondLater()
    {
        using var g = Ready();
        var shot = g.touch.targetCube!;
        g.Press(540, 300);
        g.Release(540, 300);
        Assert.Null(g.touch.targetCube);
        Assert.True(g.touch.isBusy);
        Assert.InRange(g.gm.curTimeNextCube, 0.98f, 1.0f);
        g.Frames(5);
        Assert.True(shot.transform.position.Z > -1.9f, "the shot cube moves forward");

        var frames = 5;
        while (g.touch.targetCube == null && frames < 200) { g.Frames(1); frames++; }
        Assert.InRange(frames, 59, 62);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_ShootsFromWhereTheCubeStands()
    {
        using var g = Ready();
        g.scene.input.Press(new System.Numerics.Vector2(540, 300));
        g.scene.input.Release(new System.Numerics.Vector2(540, 300));
        g.Frames(1);
        Assert.Null(g.touch.targetCube);
    }
}
