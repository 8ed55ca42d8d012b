/*
 * Drives the touch aiming of a running game and checks where the waiting cube goes and whether it
 * is shot. The tests share one rhythm: wait until a cube stands ready, press in the lower half,
 * move, release, then read the cube's position and the touch state. A null target cube means the
 * shot left; the same cube still in place means it did not. Later groups interrupt that rhythm
 * with lost focus, a paused screen or the tutorial hand. Sideways, 100 pixels of drag move the
 * cube one unit.
 */
namespace Twofold.Game.Tests;

public sealed class DetectTouchTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. Waiting for both conditions matters,
    /// since a press without a target cube would have nothing to move.
    /// </summary>
    static TestGame Ready()
    {
        var g = new TestGame();
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        return g;
    }

    [Fact]
    public void Drag_FollowsTheFinger_AndReanchorsAtTheRightLimit()
    {
        using var g = Ready();
        var cube = g.Touch.targetCube!.Transform;
        Assert.Equal(0f, cube.Position.X);
        g.Press(500, 300);
        // 700 - 500 is 200 pixels, hence 2 units.
        g.Move(700, 300);
        Assert.Equal(2.0f, cube.Position.X, 4);
        g.Move(800, 300);
        Assert.Equal(DetectTouch.rightLimit, cube.Position.X);
        g.Frames(3);
        Assert.Equal(DetectTouch.rightLimit, cube.Position.X);
        // Going back 50 pixels moves the cube half a unit at once, so the overshoot past the limit
        // is not kept as slack.
        g.Move(750, 300);
        Assert.Equal(DetectTouch.rightLimit - 0.5f, cube.Position.X, 4);
    }

    [Theory]
    [InlineData(1000f, DetectTouch.rightLimit)]
    [InlineData(60f, DetectTouch.leftLimit)]
    public void AFlickToAnEdge_KeepsTheCubeThere_WhileTheFingerRests_AndTheShotGoesDownThatEdge(float _toX, float _edge)
    {
        using var g = Ready();
        var cube = g.Touch.targetCube!;
        g.Press(540, 300);
        g.Move(_toX, 300);
        // The finger rests for ten frames without a move event; the cube must hold the exact limit
        // and not drift back.
        g.Frames(10);
        Assert.Equal(_edge, cube.Transform.Position.X);

        // Back by 50 pixels: half a unit in from the edge at once.
        var back = _toX + (_edge > 0 ? -50 : 50);
        // From 540 to 1000 is 4.6 units, and 4.1 after the step back, still beyond the limit. The
        // cube leaves the edge only because the drag was anchored anew there.
        g.Move(back, 300);
        Assert.Equal(_edge - MathF.Sign(_edge) * 0.5f, cube.Transform.Position.X, 4);
        g.Move(_toX, 300);
        Assert.Equal(_edge, cube.Transform.Position.X);

        g.Release(_toX, 300);
        Assert.Null(g.Touch.targetCube);
        g.Frames(30);
        Assert.True(cube.Transform.Position.Z > 2f, "the shot flies forward");
        // The tolerance allows for physics once the cube is in flight.
        Assert.InRange(cube.Transform.Position.X, _edge - 0.3f, _edge + 0.3f);
    }

    [Fact]
    public void Drag_NeverGoesPastTheLeftLimit()
    {
        using var g = Ready();
        var cube = g.Touch.targetCube!.Transform;
        g.Press(900, 300);
        g.Move(100, 300);
        // A pointer far outside the window is valid input and must be clamped as well.
        g.Move(-3000, 300);
        Assert.Equal(DetectTouch.leftLimit, cube.Position.X);
    }

    [Fact]
    public void PressInTheUpperHalf_DoesNothing_AndReleaseThereDoesNotShoot()
    {
        using var g = Ready();
        var cube = g.Touch.targetCube!;
        g.Press(500, 1500);
        Assert.False(g.Touch.IsHold);
        g.Release(500, 1500);
        Assert.Same(cube, g.Touch.targetCube);

        // A release in the upper half does not end the drag: the hold stays on and the cube stays
        // unshot.
        g.Press(500, 300);
        g.Release(500, 1200);
        Assert.True(g.Touch.IsHold);
        Assert.Same(cube, g.Touch.targetCube);
    }

    [Fact]
    public void Release_ShootsForward_AndTheNextCubeComesASecondLater()
    {
        using var g = Ready();
        var shot = g.Touch.targetCube!;
        g.Press(540, 300);
        g.Release(540, 300);
        Assert.Null(g.Touch.targetCube);
        Assert.True(g.Touch.isBusy);
        // The wait for the next cube starts at one second; the range leaves room for the frame
        // that handled the release.
        Assert.InRange(g.Gm.CurTimeNextCube, 0.98f, 1.0f);
        g.Frames(5);
        Assert.True(shot.Transform.Position.Z > -1.9f, "the shot cube moves forward");

        // The count starts at 5 for the frames already run, and 200 stops the loop if no cube
        // comes. About 60 frames make the second.
        var frames = 5;
        while (g.Touch.targetCube == null && frames < 200) { g.Frames(1); frames++; }
        Assert.InRange(frames, 59, 62);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_ShootsFromWhereTheCubeStands()
    {
        using var g = Ready();
        // Both events reach the input before a single frame runs, so the game has to handle press
        // and release together.
        g.Scene.Input.Press(new System.Numerics.Vector2(540, 300));
        g.Scene.Input.Release(new System.Numerics.Vector2(540, 300));
        g.Frames(1);
        Assert.Null(g.Touch.targetCube);
    }

    // Focus leaving the game -----------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LosingFocusOrGoingToTheBackground_MidDrag_DropsTheDrag_AndTheReleaseDoesNotShoot(bool _background)
    {
        using var g = Ready();
        var cube = g.Touch.targetCube!;
        g.Press(540, 300);
        g.Move(640, 300);
        Assert.Equal(1f, cube.Transform.Position.X, 4);

        if (_background) g.Scene.SendApplicationPause(true);
        else g.Scene.SendApplicationFocus(false);
        g.Frames(1);
        Assert.False(g.Touch.IsHold);
        // A drag still alive would carry the cube to 2.6 units, so staying at 1 shows that the
        // move was ignored.
        g.Move(800, 300);
        Assert.Equal(1f, cube.Transform.Position.X, 4);
        g.Release(800, 300);
        g.Frames(10);

        Assert.Same(cube, g.Touch.targetCube);
        Assert.False(g.Touch.isBusy);
        Assert.Equal(BoardLayout.startPos.Z, cube.Transform.Position.Z, 2);

        // Back in the game, the next drag aims and shoots as usual.
        if (_background) g.Scene.SendApplicationPause(false);
        else g.Scene.SendApplicationFocus(true);
        // The new drag starts from the cube's place, not the centre: 1 unit minus 100 pixels gives
        // 0.
        g.Press(800, 300);
        g.Move(700, 300);
        Assert.Equal(0f, cube.Transform.Position.X, 4);
        g.Release(700, 300);
        Assert.Null(g.Touch.targetCube);
    }

    [Fact]
    public void FocusLostInAScript_MidDrag_LeavesTheCubeWaitingAtTheEdge()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "focus.txt");
            // The drag of 460 pixels reaches the right limit before focus goes at 110, and the
            // release falls inside the gap.
            File.WriteAllText(script, "100 press 540 300\n105 move 1000 300\n110 focus lost\n115 release 1000 300\n116 focus gained\n");
            // The run stops at frame 130, 15 after the release. The next cube takes about 60, so a
            // waiting cube in the dump cannot be a replacement for one that was shot.
            var parsed = LaunchOptions.Parse(new[] { "--headless", "--frames", "130", "--seed", "3", "--data-dir", Path.Combine(dir, "data"), "--script", script, "--state", "-", "--ads", "off" });
            Assert.True(parsed.Ok, parsed.Error);
            var output = new StringWriter();
            Assert.Equal(0, GameHost.Run(parsed.Options!, new HeadlessBackend(), output, new StringWriter()));

            using var json = System.Text.Json.JsonDocument.Parse(output.ToString());
            var target = json.RootElement.GetProperty("targetCube");
            Assert.Equal(System.Text.Json.JsonValueKind.Object, target.ValueKind);
            // Index 0 is x and index 2 is z.
            var at = target.GetProperty("position");
            Assert.Equal(DetectTouch.rightLimit, at[0].GetSingle(), 3);
            Assert.Equal(BoardLayout.startPos.Z, at[2].GetSingle(), 1);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // Presses meant for a screen ---------------------------------------------------------------

    static void OpenSettings(TestGame _g)
    {
        _g.Click("SettingsButton");
        Assert.True(_g.Gm.isPause);
        // Lets the screen finish opening before a test presses on it.
        _g.Frames(40);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    public void TappingResume_QuickOrSlow_DoesNotShootTheWaitingCube(int _heldFrames)
    {
        using var g = Ready();
        var cube = g.Touch.targetCube!;
        OpenSettings(g);
        var resume = Twofold.Runtime.UI.UIHitTest.FindButtonByName(g.Scene, "ResumeButton")!;
        var at = Twofold.Runtime.UI.UILayout.GetCanvasRect(resume.Transform).Center;
        // Guards the test's premise: with Resume in the upper half, its press could never start a
        // drag and the test would prove nothing.
        Assert.True(at.Y < g.Scene.Input.screenHeight * 0.5f, "Resume sits in the lower half, where a drag starts");

        // Zero held frames means press and release within the same frame. Otherwise g.Press covers
        // the first frame, so one less is run here.
        if (_heldFrames == 0)
        {
            g.Scene.Input.Press(at);
            g.Scene.Input.Release(at);
            g.Frames(1);
        }
        else
        {
            g.Press(at.X, at.Y);
            g.Frames(_heldFrames - 1);
            g.Release(at.X, at.Y);
        }
        Assert.False(g.Gm.isPause);
        g.Frames(30);

        Assert.Same(cube, g.Touch.targetCube);
        Assert.False(g.Touch.IsHold);
        Assert.Equal(BoardLayout.startPos.Z, cube.Transform.Position.Z, 2);
        // An ordinary shot must still work, so the ignored tap has not left the touch input
        // blocked.
        g.Shoot();
        Assert.Null(g.Touch.targetCube);
    }

    [Fact]
    public void APressWhilePaused_OffAnyButton_NeverBecomesAShot_EvenWhenTheScreenClosesBeforeTheRelease()
    {
        using var g = Ready();
        var cube = g.Touch.targetCube!;
        OpenSettings(g);
        // This point is in the lower half, where the press would start a drag if the game were not
        // paused.
        g.Press(540, 100);
        var panel = (SettingPanel)g.Gm.UiManagerScript!.popupList[UIManager.settingPopupIndex]!;
        // Closing from code between press and release leaves a release that arrives in an unpaused
        // game.
        panel.Close();
        g.Frames(1);
        g.Release(540, 100);
        g.Frames(10);
        Assert.Same(cube, g.Touch.targetCube);
        Assert.Equal(BoardLayout.startPos.Z, cube.Transform.Position.Z, 2);
    }

    [Fact]
    public void APressOnTheTutorialHand_StartsADrag_LikeAnywhereElseInTheLowerHalf()
    {
        using var g = Ready();
        var hand = g.Gm.handTut!;
        Assert.True(hand.GameObject.ActiveInHierarchy, "a fresh install shows the hand");
        var at = Twofold.Runtime.UI.UILayout.GetCanvasRect(hand.Transform).Center;
        var cube = g.Touch.targetCube!;
        // The press lands on the hand's own centre, so a hand that swallowed presses would leave
        // the cube at 0 instead of 1.
        g.Press(at.X, at.Y);
        g.Move(at.X + 100, at.Y);
        Assert.Equal(1f, cube.Transform.Position.X, 4);
        g.Release(at.X + 100, at.Y);
        Assert.Null(g.Touch.targetCube);
    }
}
