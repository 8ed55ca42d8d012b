using System.Numerics;
using System.Text;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

public sealed class LeaderboardDamageTests
{
    const string fileName = "leaderboard.json";

    static byte[] Utf8(string _text) => Encoding.UTF8.GetBytes(_text);

    public static TheoryData<string, byte[]> damagedFiles => new()
    {
        { "score as text", Utf8("{\"scores\":[{\"score\":\"1\"}]}") },
        { "score with a fraction", Utf8("{\"scores\":[{\"score\":1.5,\"date\":\"2026-01-01\"}]}") },
        { "score past 64 bits", Utf8("{\"scores\":[{\"score\":1e39,\"date\":\"2026-01-01\"}]}") },
        { "score missing", Utf8("{\"scores\":[{\"date\":\"2026-01-01\"}]}") },
        { "date as a number", Utf8("{\"scores\":[{\"score\":5,\"date\":20260101}]}") },
        { "entry not an object", Utf8("{\"scores\":[5]}") },
        { "scores not an array", Utf8("{\"scores\":{\"score\":5}}") },
        { "scores null", Utf8("{\"scores\":null}") },
        { "no scores", Utf8("{\"player\":\"x\"}") },
        { "top level array", Utf8("[{\"score\":5}]") },
        { "top level string", Utf8("\"scores\"") },
        { "null", Utf8("null") },
        { "empty", Array.Empty<byte>() },
        { "cut short", Utf8("{\"leaderboard\":\"x\",\"scores\":[{\"score\":5,") },
        { "garbage", Utf8("not json") },
        { "zeros", new byte[256] },
        { "invalid UTF-8", Utf8("{\"player\":\"").Concat(new byte[] { 0xFF, 0xFE }).Concat(Utf8("\",\"scores\":[]}")).ToArray() },
        { "nested too deep", Utf8("{\"scores\":[]," + "\"x\":" + new string('[', 200) + new string(']', 200) + "}") },
    };

    static Action<string> Plant(byte[] _content, long _best = 0) => _dir =>
    {
        File.WriteAllBytes(Path.Combine(_dir, fileName), _content);
        if (_best == 0) return;
        var s = new KeyValueStore(_dir, new Log());
        s.SetString(GameConstant.keyBestScore, GameConstant.FormatLong(_best));
        s.Save();
    };

    static string[] AsideFiles(TestGame _g) => Directory.GetFileSystemEntries(_g.dataDir, fileName + ".corrupt-*");

    internal static string? ToastText(TestGame _g)
    {
        var labels = new List<Label>();
        _g.scene.CollectComponents(labels);
        return labels.FirstOrDefault(l => l.gameObject.name == "ToastText" && l.gameObject.activeInHierarchy)?.text.Replace('\n', ' ');
    }

    static void LoseWithScore(TestGame _g, long _score)
    {
        Assert.True(_g.RunUntil(() => _g.gm.isPlaying && _g.touch.targetCube != null));
        _g.gm.UpdateScore(_score);
        _g.spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).transform.localScale = new Vector3(1.1f);
        Assert.True(_g.RunUntil(() => !_g.gm.isPlaying, 30));
    }

    [Theory]
    [MemberData(nameof(damagedFiles))]
    public void ANewBestScore_OverADamagedLeaderboard_IsKept_AndTheFileIsSetAsideWhole(string _case, byte[] _content)
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } }, _prepare: Plant(_content));
        LoseWithScore(g, 300);

        var aside = Assert.Single(AsideFiles(g));
        Assert.Equal(_content, File.ReadAllBytes(aside));
        Assert.Equal("300", new KeyValueStore(g.dataDir, new Log()).GetString(GameConstant.keyBestScore, ""));
        // A fresh file carries the new best, and nothing is left waiting.
        Assert.Equal(300, g.gm.leaderboardManager!.services!.ReadScores().Single().score);
        Assert.Equal("", g.scene.store.GetString(GameConstant.keyScoreToPost, "x"));
        var toast = ToastText(g);
        Assert.NotNull(toast);
        Assert.Contains(Path.GetFileName(aside), toast);
        Assert.Contains(g.scene.log.entries, e => e.level == LogLevel.Warning && e.message.Contains(Path.GetFileName(aside)));
        Assert.Single(AsideFiles(g));
        g.Frames(60);
        Assert.True(g.gm.uiManagerScript!.popupList[UIManager.endGamePopupIndex]!.gameObject.activeSelf, _case);
    }

    [Theory]
    [MemberData(nameof(damagedFiles))]
    public void OpeningTheLeaderboard_OverADamagedFile_ShowsNoScores_AndTellsThePlayer(string _case, byte[] _content)
    {
        using var g = new TestGame(_prepare: Plant(_content));
        Assert.True(g.RunUntil(() => g.gm.isPlaying));

        g.gm.leaderboardManager!.services!.ShowLeaderboardUI();
        g.Frames(30);

        var board = g.scene.FindComponent<LeaderboardPopup>()!;
        Assert.True(board.gameObject.activeSelf, _case);
        Assert.True(board.emptyText!.gameObject.activeSelf);
        var aside = Assert.Single(AsideFiles(g));
        Assert.Equal(_content, File.ReadAllBytes(aside));
        Assert.Contains(Path.GetFileName(aside), ToastText(g));
        Assert.False(File.Exists(Path.Combine(g.dataDir, fileName)));
        // The message is drawn over the screen that is open.
        var toast = g.scene.Find("Toast")!.transform;
        Assert.Same(board.transform.parent, toast.parent);
        Assert.True(toast.GetSiblingIndex() > board.transform.GetSiblingIndex());
    }

    [Fact]
    public void AGoodFile_WithUnknownKeys_IsReadAsItIs()
    {
        var good = Utf8("{\"leaderboard\":\"id\",\"player\":\"p\",\"extra\":[1,2],\"scores\":[{\"score\":90,\"date\":\"2026-01-02\",\"note\":1},{\"score\":5000000000,\"date\":\"2026-01-01\"}]}");
        using var g = new TestGame(_prepare: Plant(good));
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        var scores = g.gm.leaderboardManager!.services!.ReadScores();
        Assert.Equal(new long[] { 5_000_000_000, 90 }, scores.Select(s => s.score));
        Assert.Empty(AsideFiles(g));
        Assert.Null(ToastText(g));
    }

    [Fact]
    public void AFileFarTooLargeToBeOurs_IsSetAside_WithoutReadingIt()
    {
        using var g = new TestGame(_prepare: d =>
        {
            using var f = File.Create(Path.Combine(d, fileName));
            f.SetLength(LocalGameServices.maxFileBytes + 1L);
        });
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        Assert.Empty(g.gm.leaderboardManager!.services!.ReadScores());
        var aside = Assert.Single(AsideFiles(g));
        Assert.Equal(LocalGameServices.maxFileBytes + 1L, new FileInfo(aside).Length);
    }

    [Fact]
    public void AFolderInTheFilesPlace_IsSetAsideWithAllItHolds_AndTheScoreIsPosted()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } }, _prepare: d =>
        {
            Directory.CreateDirectory(Path.Combine(d, fileName));
            File.WriteAllText(Path.Combine(d, fileName, "inside"), "x");
        });
        LoseWithScore(g, 70);
        Assert.Equal("", g.scene.store.GetString(GameConstant.keyScoreToPost, "x"));
        Assert.Equal("70", new KeyValueStore(g.dataDir, new Log()).GetString(GameConstant.keyBestScore, ""));
        var aside = Assert.Single(AsideFiles(g));
        Assert.Equal("x", File.ReadAllText(Path.Combine(aside, "inside")));
        Assert.Equal(70, Assert.Single(g.gm.leaderboardManager!.services!.ReadScores()).score);
    }
}
