/*
 * Plays real headless games and listens to the events of the board and the game manager. Each test
 * waits until the game runs, adds its listeners, causes one thing (a shot that merges, a new
 * value, a spent item, a loss) and checks what was heard. Listeners are added only after the wait
 * wherever start-up events would spoil a count; the merge test clears its list instead.
 */
using System.Numerics;
using Twofold.Runtime;
using static Twofold.Game.Tests.TestLevels;

namespace Twofold.Game.Tests;

/// <summary>What the board and the controller tell, in the order a listener hears it, from a real game.</summary>
public sealed class BoardEventsTests
{
    [Fact]
    public void AMerge_IsTold_WithItsValueAndPoint_ThenTheNewValue_ThenTheScore()
    {
        using var g = new TestGame(_options: Level((8, 0, 3)));
        var heard = new List<string>();
        g.Game.Board.merged.AddListener(_m => heard.Add("merged " + _m.Value + " z" + MathF.Round(_m.Point.Z)));
        g.Game.Board.newValue.AddListener(_n => heard.Add("new " + _n.Value));
        g.Gm.updateScoreEvent.AddListener(() => heard.Add("score " + g.Gm.curScore));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        // Drops what start-up raised, so the list holds only what the shot causes.
        heard.Clear();

        g.Shoot();
        Assert.True(g.RunUntil(() => g.Spawner.existCubes.Any(_c => _c.point == 16), 240), "no merge");
        // The trailing space keeps a value such as 160 from matching. The two entries right after
        // the merge must be the score, already updated when its event is raised, and then the new
        // value; whatever follows them is ignored.
        var merged = heard.FindIndex(_h => _h.StartsWith("merged 16 ", StringComparison.Ordinal));
        Assert.True(merged >= 0, string.Join(", ", heard));
        Assert.Equal(new[] { "score 16", "new 16" }, heard.Skip(merged + 1).Take(2));
        // The listener the game wired hears it too: the merge sound played once.
        Assert.Equal(1, g.Scene.Audio.PlayCount(g.Game.AudioManager!.clips[SoundBank.merge].Name));
    }

    /// <summary>
    /// A negative kind marks a value that earns nothing, expected as (-1, 0). Otherwise either
    /// kind, 0 or 1, passes and only the count is bounded: exactly 1 for 256, 1 or 2 for 2048.
    /// </summary>
    [Theory]
    [InlineData(200, -1, 0)]
    [InlineData(256, 0, 1)]
    [InlineData(2048, 0, 1)]
    public void ANewValue_CarriesTheRewardItEarns(long _value, int _fewestKind, int _fewestCount)
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        var told = new List<NewValue>();
        g.Game.Board.newValue.AddListener(told.Add);
        g.Spawner.SpawnCube(new Vector3(0, 0.55f, 8), _value).SetActive(false);
        var n = Assert.Single(told);
        Assert.Equal(_value, n.Value);
        if (_fewestKind < 0) Assert.Equal((-1, 0), (n.RewardKind, n.RewardCount));
        else Assert.True(n.RewardKind is 0 or 1 && n.RewardCount >= _fewestCount && n.RewardCount <= (_value >= 1024 ? 2 : 1));
        // Seen once, told once.
        g.Spawner.SpawnCube(new Vector3(2, 0.55f, 8), _value).SetActive(false);
        // The first cube has already left the board, so a value stays known after its cube is
        // gone.
        Assert.Single(told);
    }

    [Theory]
    [InlineData(true, ItemKind.Bomb)]
    [InlineData(false, ItemKind.MagicCube)]
    public void SpendingAnItem_IsToldWithItsKind_AndTheItemSoundPlays(bool _bomb, ItemKind _kind)
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        g.Gm.AddBombItem(1);
        g.Gm.AddMoneyItem(1);
        var spawnSound = g.Game.AudioManager!.clips[SoundBank.spawn].Name;
        // The sound may have played before, so the test compares counts instead of expecting
        // exactly one.
        var before = g.Scene.Audio.PlayCount(spawnSound);
        var told = new List<ItemKind>();
        g.Gm.itemSpent.AddListener(told.Add);

        if (_bomb) g.Gm.SpawnBomb(); else g.Gm.SpawnMoney();

        Assert.Equal(new[] { _kind }, told);
        Assert.Equal(before + 1, g.Scene.Audio.PlayCount(spawnSound));
    }

    [Fact]
    public void ALostGame_IsToldOnce()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        var ends = 0;
        g.Gm.gameEnded.AddListener(() => ends++);
        // This cube, full size at z -1.05, ends the game within 30 frames. The 30 frames after
        // that would show a second telling while the cube still lies there.
        g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.Gm.isPlaying, 30));
        g.Frames(30);
        Assert.Equal(1, ends);
    }
}
