/*
 * Checks when and where work posted to a scene's game-thread queue runs. Step drains what was
 * queued before it, in posting order and on the thread that calls Step. Actions posted during a
 * drain wait for the following Step, and disposing the scene discards what is left. Under
 * contained faults a throwing action is recorded and the rest still run.
 */
namespace Twofold.Runtime.Tests;

public sealed class GameThreadQueueTests
{
    [Fact]
    public async Task WorkPostedFromAnotherThread_RunsOnTheNextFrame_OnTheGameThread_InOrder_AndNotAfterTheSceneIsGone()
    {
        var scene = new Scene();
        var ran = new List<(int value, int thread, int frame)>();
        await Task.Run(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                // A for loop's closures share one loop variable, so without this copy each action
                // would read i as 3.
                var v = i;
                scene.GameThread.Post(() => ran.Add((v, Environment.CurrentManagedThreadId, scene.Time.FrameCount)));
            }
        });
        Assert.Empty(ran);
        // The game thread is whichever steps the frames.
        var game = Environment.CurrentManagedThreadId;
        scene.Step(1f / 60);
        Assert.Equal(new[] { 0, 1, 2 }, ran.Select(_r => _r.value));
        Assert.All(ran, _r => Assert.Equal(game, _r.thread));
        // The frame count has already gone from 0 to 1 when the first Step runs the queue.
        Assert.All(ran, _r => Assert.Equal(1, _r.frame));

        // What a queued action posts waits for the frame after.
        scene.GameThread.Post(() => scene.GameThread.Post(() => ran.Add((9, 0, scene.Time.FrameCount))));
        scene.Step(1f / 60);
        Assert.Equal(3, ran.Count);
        scene.Step(1f / 60);
        // The outer action runs in frame 2 and posts the inner one, which runs in frame 3.
        Assert.Equal((9, 0, 3), ran[^1]);

        var closing = scene.GameThread.Closing;
        scene.GameThread.Post(() => ran.Add((-1, 0, 0)));
        scene.Dispose();
        Assert.True(closing.IsCancellationRequested);
        // Posting after disposal must neither throw nor leave anything pending.
        scene.GameThread.Post(() => ran.Add((-2, 0, 0)));
        Assert.Equal(0, scene.GameThread.PendingCount);
        Assert.DoesNotContain(ran, _r => _r.value < 0);
    }

    [Fact]
    public void UnderContainedFaults_AFailingAnswerIsLoggedAndDropped_AndTheRestStillRun()
    {
        using var scene = new Scene(new SceneServices { faultHandling = FaultHandling.Contain });
        var ran = new List<int>();
        scene.GameThread.Post(() => throw new InvalidOperationException("bad answer"));
        scene.GameThread.Post(() => ran.Add(1));
        scene.Step(1f / 60);
        Assert.Equal(new[] { 1 }, ran);
        Assert.Equal(1, scene.Faults.Count);
        Assert.Contains(scene.Log.Entries, _e => _e.Message.Contains(GameThreadQueue.callbackName + " threw InvalidOperationException: bad answer; it is dropped", StringComparison.Ordinal));
    }
}
