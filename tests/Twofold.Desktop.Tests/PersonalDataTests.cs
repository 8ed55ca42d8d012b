using System.Text;
using System.Text.Json;
using Twofold.Desktop.Tests.Replay;

namespace Twofold.Desktop.Tests;

/// <summary>What the game writes says nothing of the account or the machine it ran on: a shared replay carries it all.</summary>
public sealed class PersonalDataTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterAPlayedGame_NoFileOfTheDataFolder_HoldsTheUserNameTheHostNameOrAPathOfTheMachine(bool _olderLeaderboard)
    {
        // A board near the end line, so the shots lose a game and a best score is posted.
        using var run = new ReplayRun(ReplayRun.ShotScript(12, 70, 80) + "600 key p\n640 key escape\n700 focus lost\n710 focus gained\n", ReplayRun.StackedBoard(150));
        var data = run.dataDir;
        // An older build named the player by the account's user name.
        if (_olderLeaderboard)
            File.WriteAllText(Path.Combine(data, "leaderboard.json"), JsonSerializer.Serialize(new { leaderboard = "", player = Environment.UserName, scores = new[] { new { score = 4, date = "2026-12-01" } } }));
        ReplayRun.Finish(run.Start(1100, 3));

        var name = File.ReadAllText(Path.Combine(data, "player.json"));
        Assert.Matches("^\\{\"displayName\":\"Player [0-9A-F]{4}\"\\}\n$", name);
        var leaderboard = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "leaderboard.json")));
        Assert.StartsWith("Player ", leaderboard.RootElement.GetProperty("player").GetString(), StringComparison.Ordinal);

        var personal = new List<string> { Environment.MachineName, Path.GetFullPath(run.dir), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) };
        // A one- or two-letter account name is in every file by chance.
        if (Environment.UserName.Length > 2) personal.Add(Environment.UserName);
        foreach (var (file, text) in Everything(data))
            foreach (var p in personal.Where(_p => _p.Length > 2))
                Assert.False(text.Contains(p, StringComparison.OrdinalIgnoreCase), $"{Path.GetRelativePath(data, file)} holds '{p}'");
    }

    /// <summary>Every file's text, and the start files a replay carries inside it as base64.</summary>
    static IEnumerable<(string file, string text)> Everything(string _data)
    {
        var files = Directory.GetFiles(_data, "*", SearchOption.AllDirectories);
        Assert.Contains(files, _f => _f.EndsWith(".log", StringComparison.Ordinal) || _f.Contains("logs", StringComparison.Ordinal));
        Assert.Contains(files, _f => _f.Contains(Path.Combine("replays", "run-"), StringComparison.Ordinal));
        foreach (var f in files)
        {
            var text = Encoding.UTF8.GetString(File.ReadAllBytes(f));
            yield return (f, text);
            if (!f.EndsWith(".json", StringComparison.Ordinal) || !f.Contains("replays", StringComparison.Ordinal)) continue;
            using var doc = JsonDocument.Parse(text);
            foreach (var start in doc.RootElement.GetProperty("files").EnumerateObject())
                yield return (f + " (" + start.Name + ")", Encoding.UTF8.GetString(Convert.FromBase64String(start.Value.GetString()!)));
        }
    }
}
