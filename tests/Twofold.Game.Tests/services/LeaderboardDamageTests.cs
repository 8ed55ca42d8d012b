/*
 * Starts the game over leaderboard files it cannot use, such as broken JSON, wrong types, an
 * oversized file or a folder, and checks that nothing is lost. The bad item must be moved whole to
 * a name containing ".corrupt-", the player told, and scores still kept. Plant supplies the
 * callback that writes the file while TestGame prepares its data directory; AsideFiles and
 * ToastText then read the outcome from disk and screen. The damaged rows run through two
 * entrances, a game over that posts a score and the opening of the leaderboard.
 */
using System.Numerics;
using System.Text;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

public sealed class LeaderboardDamageTests
{
    const string _fileName = "leaderboard.json";

    static byte[] Utf8(string _text) => Encoding.UTF8.GetBytes(_text);

    /// <summary>
    /// Rows of a label and raw bytes; bytes, because one row is not valid UTF-8 (0xFF and 0xFE
    /// cannot occur in it). Some rows are sound JSON of the wrong shape, others do not parse. The
    /// value 1e39 is far beyond the 64-bit limit of about 9.2e18. In the last row the scores list
    /// itself is fine, so the 200 nested arrays under an unknown key are all that is wrong.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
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

    /// <summary>
    /// Returns an action for TestGame to run on the data directory. A best score other than 0 is
    /// also saved to the key-value store there, through a store and log of its own, so the game's
    /// log stays untouched.
    /// </summary>
    static Action<string> Plant(byte[] _content, long _best = 0) => _dir =>
    {
        File.WriteAllBytes(Path.Combine(_dir, _fileName), _content);
        if (_best == 0) return;
        var s = new KeyValueStore(_dir, new Log());
        s.SetString(GameConstant.keyBestScore, GameConstant.FormatLong(_best));
        s.Save();
    };

    /// <summary>
    /// Lists file system entries and not just files, so that a folder set aside is found too.
    /// </summary>
    static string[] AsideFiles(TestGame _g) => Directory.GetFileSystemEntries(_g.dataDir, _fileName + ".corrupt-*");

    /// <summary>
    /// Gives the text of the active toast, or null when none is showing. Line breaks become spaces
    /// so that a wrapped message can be searched as one line.
    /// </summary>
    internal static string? ToastText(TestGame _g)
    {
        var labels = new List<Label>();
        _g.Scene.CollectComponents(labels);
        return labels.FirstOrDefault(_l => _l.GameObject.Name == "ToastText" && _l.GameObject.ActiveInHierarchy)?.Text.Replace('\n', ' ');
    }

    /// <summary>
    /// Returns as soon as play stops, before the game-over popup has settled; a caller that looks
    /// at the popup has to step more frames.
    /// </summary>
    static void LoseWithScore(TestGame _g, long _score)
    {
        Assert.True(_g.RunUntil(() => _g.Gm.isPlaying && _g.Touch.targetCube != null));
        _g.Gm.UpdateScore(_score);
        _g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
        Assert.True(_g.RunUntil(() => !_g.Gm.isPlaying, 30));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ANewBestScore_OverADamagedLeaderboard_IsKept_AndTheFileIsSetAsideWhole(string _case, byte[] _content)
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } }, _prepare: Plant(_content));
        LoseWithScore(g, 300);

        var aside = Assert.Single(AsideFiles(g));
        // Byte for byte the same: the damaged file is moved, not rewritten or trimmed.
        Assert.Equal(_content, File.ReadAllBytes(aside));
        // A new store reads the value back from disk, which proves that the best was saved and not
        // just held in memory.
        Assert.Equal("300", new KeyValueStore(g.dataDir, new Log()).GetString(GameConstant.keyBestScore, ""));
        // A fresh file carries the new best, and nothing is left waiting.
        Assert.Equal(300, g.Gm.LeaderboardManager!.services!.ReadScores().Single().score);
        Assert.Equal("", g.Scene.Store.GetString(GameConstant.keyScoreToPost, "x"));
        var toast = ToastText(g);
        Assert.NotNull(toast);
        Assert.Contains(Path.GetFileName(aside), toast);
        Assert.Contains(g.Scene.Log.Entries, _e => _e.Level == LogLevel.Warning && _e.Message.Contains(Path.GetFileName(aside)));
        // Counted again after ReadScores: the fresh file reads well, so no second one was set
        // aside.
        Assert.Single(AsideFiles(g));
        g.Frames(60);
        Assert.True(g.Gm.UiManagerScript!.popupList[UIManager.endGamePopupIndex]!.GameObject.ActiveSelf, _case);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void OpeningTheLeaderboard_OverADamagedFile_ShowsNoScores_AndTellsThePlayer(string _case, byte[] _content)
    {
        using var g = new TestGame(_prepare: Plant(_content));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));

        // Opening the board reads the file with no score to post, so this is the path without a
        // write.
        g.Gm.LeaderboardManager!.services!.ShowLeaderboardUI();
        g.Frames(30);

        var board = g.Scene.FindComponent<LeaderboardPopup>()!;
        Assert.True(board.GameObject.ActiveSelf, _case);
        Assert.True(board.emptyText!.GameObject.ActiveSelf);
        var aside = Assert.Single(AsideFiles(g));
        Assert.Equal(_content, File.ReadAllBytes(aside));
        Assert.Contains(Path.GetFileName(aside), ToastText(g));
        // Opening sets the damaged file aside but writes no replacement; in the test above it was
        // the post that made a new file.
        Assert.False(File.Exists(Path.Combine(g.dataDir, _fileName)));
        // The message is drawn over the screen that is open.
        var toast = g.Scene.Find("Toast")!.Transform;
        Assert.Same(board.Transform.Parent, toast.Parent);
        // Siblings are drawn in order, so under the same parent the higher index puts the toast on
        // top.
        Assert.True(toast.GetSiblingIndex() > board.Transform.GetSiblingIndex());
    }

    [Fact]
    public void AGoodFile_WithUnknownKeys_IsReadAsItIs()
    {
        // Unknown keys stand both at the top level and inside an entry. The larger score comes
        // second in the file and exceeds 32 bits, so the result below shows sorting from high to
        // low and no cut-off.
        var good = Utf8("{\"leaderboard\":\"id\",\"player\":\"p\",\"extra\":[1,2],\"scores\":[{\"score\":90,\"date\":\"2026-01-02\",\"note\":1},{\"score\":5000000000,\"date\":\"2026-01-01\"}]}");
        using var g = new TestGame(_prepare: Plant(good));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        var scores = g.Gm.LeaderboardManager!.services!.ReadScores();
        Assert.Equal(new long[] { 5_000_000_000, 90 }, scores.Select(_s => _s.score));
        Assert.Empty(AsideFiles(g));
        Assert.Null(ToastText(g));
    }

    [Fact]
    public void AFileFarTooLargeToBeOurs_IsSetAside_WithoutReadingIt()
    {
        using var g = new TestGame(_prepare: _d =>
        {
            using var f = File.Create(Path.Combine(_d, _fileName));
            // Stretches the file to one byte over the limit without writing content. The long 1L
            // keeps the sum in 64 bits.
            f.SetLength(LocalGameServices.maxFileBytes + 1L);
        });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        // The read gives an empty list and does not throw, so callers need no special case for an
        // oversized file.
        Assert.Empty(g.Gm.LeaderboardManager!.services!.ReadScores());
        var aside = Assert.Single(AsideFiles(g));
        Assert.Equal(LocalGameServices.maxFileBytes + 1L, new FileInfo(aside).Length);
    }

    [Fact]
    public void AFolderInTheFilesPlace_IsSetAsideWithAllItHolds_AndTheScoreIsPosted()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } }, _prepare: _d =>
        {
            Directory.CreateDirectory(Path.Combine(_d, _fileName));
            // Something inside the folder, to show that the move takes the contents along.
            File.WriteAllText(Path.Combine(_d, _fileName, "inside"), "x");
        });
        LoseWithScore(g, 70);
        Assert.Equal("", g.Scene.Store.GetString(GameConstant.keyScoreToPost, "x"));
        Assert.Equal("70", new KeyValueStore(g.dataDir, new Log()).GetString(GameConstant.keyBestScore, ""));
        var aside = Assert.Single(AsideFiles(g));
        Assert.Equal("x", File.ReadAllText(Path.Combine(aside, "inside")));
        // With the folder out of the way, the same post could write a fresh file in its place.
        Assert.Equal(70, Assert.Single(g.Gm.LeaderboardManager!.services!.ReadScores()).score);
    }
}
