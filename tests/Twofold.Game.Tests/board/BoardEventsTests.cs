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
        g.game.board.merged.AddListener(_m => heard.Add("merged " + _m.value + " z" + MathF.Round(_m.point.Z)));
        g.game.board.newValue.AddListener(_n => heard.Add("new " + _n.value));
        g.gm.updateScoreEvent.AddListener(() => heard.Add("score " + g.gm.curScore));
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        heard.Clear();

        g.Shoot();
        Assert.True(g.RunUntil(() => g.spawner.existCubes.Any(c => c.point == 16), 240), "no merge");
        var merged = heard.FindIndex(_h => _h.StartsWith("merged 16 ", StringComparison.Ordinal));
        Assert.True(merged >= 0, string.Join(", ", heard));
        Assert.Equal(new[] { "score 16", "new 16" }, heard.Skip(merged + 1).Take(2));
        // The listener the game wired hears it too: the merge sound played once.
        Assert.Equal(1, g.scene.audio.PlayCount(g.game.audioManager!.clips[SoundBank.merge].name));
    }

    [Theory]
    [InlineData(200, -1, 0)]
    [InlineData(256, 0, 1)]
    [InlineData(2048, 0, 1)]
    public void ANewValue_CarriesTheRewardItEarns(long _value, int _fewestKind, int _fewestCount)
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        var told = new List<NewValue>();
        g.game.board.newValue.AddListener(told.Add);
        g.spawner.SpawnCube(new Vector3(0, 0.55f, 8), _value).SetActive(false);
        var n = Assert.Single(told);
        Assert.Equal(_value, n.value);
        if (_fewestKind < 0) Assert.Equal((-1, 0), (n.rewardKind, n.rewardCount));
        else Assert.True(n.rewardKind is 0 or 1 && n.rewardCount >= _fewestCount && n.rewardCount <= (_value >= 1024 ? 2 : 1));
        // Seen once, told once.
        g.spawner.SpawnCube(new Vector3(2, 0.55f, 8), _value).SetActive(false);
        Assert.Single(told);
    }

    [Theory]
    [InlineData(true, ItemKind.Bomb)]
    [InlineData(false, ItemKind.MagicCube)]
    public void SpendingAnItem_IsToldWithItsKind_AndTheItemSoundPlays(bool _bomb, ItemKind _kind)
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        g.gm.AddBombItem(1);
        g.gm.AddMoneyItem(1);
        var spawnSound = g.game.audioManager!.clips[SoundBank.spawn].name;
        var before = g.scene.audio.PlayCount(spawnSound);
        var told = new List<ItemKind>();
        g.gm.itemSpent.AddListener(told.Add);

        if (_bomb) g.gm.SpawnBomb(); else g.gm.SpawnMoney();

        Assert.Equal(new[] { _kind }, told);
        Assert.Equal(before + 1, g.scene.audio.PlayCount(spawnSound));
    }

    [Fact]
    public void ALostGame_IsToldOnce()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        var ends = 0;
        g.gm.gameEnded.AddListener(() => ends++);
        g.spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).transform.localScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.gm.isPlaying, 30));
        g.Frames(30);
        Assert.Equal(1, ends);
    }
}
