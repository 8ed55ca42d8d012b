using Twofold.Runtime;
using static Twofold.Game.Tests.OnlineLeaderboardTests;

namespace Twofold.Game.Tests;

/// <summary>The leaderboard screen and the name setting with an online board, and a game that never waits on it.</summary>
[Collection(AloneCollection.name)]
public sealed class OnlineScreenTests : IDisposable
{
    readonly FakeLeaderboardServer _server = new();

    public void Dispose() => _server.Dispose();

    static LeaderboardPopup Board(TestGame _g) => _g.scene.FindComponent<LeaderboardPopup>()!;

    [Fact]
    public async Task HeldAnswers_NeverStopTheFrames_AndTheGameTakesInputMeanwhile()
    {
        _server.Hold();
        using var g = Online(_server.address);
        var online = g.gm.leaderboardManager!.online!;
        var start = g.scene.time.frameCount;
        var stepped = 0;
        var settingsOpened = false;
        var boardLoading = false;
        // About two seconds of frames with the sign-in and then a board read held at the server all along.
        var run = Task.Run(() =>
        {
            for (var i = 0; i < 400; i++)
            {
                if (i == 100) Assert.True(g.gm.isPlaying);
                if (i == 120) g.Click("SettingsButton");
                if (i == 200)
                {
                    settingsOpened = g.gm.uiManagerScript!.popupList[UIManager.settingPopupIndex]!.gameObject.activeSelf;
                    g.gm.leaderboardManager!.services!.ShowLeaderboardUI();
                }
                if (i == 300) boardLoading = Board(g).onlineState == LeaderboardPopup.OnlineState.Loading;
                g.app.StepFrame();
                stepped++;
                Thread.Sleep(5);
            }
        });
        // Only a frame stuck on the network could make this wait out its bound.
        await run.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Equal(400, stepped);
        // The click's press and release are two frames of their own.
        Assert.Equal(start + 402, g.scene.time.frameCount);
        Assert.True(settingsOpened);
        Assert.True(boardLoading);
        Assert.True(_server.held >= 2);
        Assert.False(online.signedIn);

        _server.Release();
        Assert.True(Pump(g, () => Board(g).onlineState == LeaderboardPopup.OnlineState.Shown));
        Assert.True(online.signedIn);
    }

    [Fact]
    public void TheScreen_ShowsTheTopAndThePlayerAmongTheirNeighbours_WithTheVerifiedMark_PerTab()
    {
        for (var i = 0; i < 12; i++) _server.others.Add(new FakeLeaderboardServer.Entry("o" + i, "Rival " + i, 1000 - i * 50));
        using var g = Online(_server.address, _prepare: d =>
        {
            Directory.CreateDirectory(Path.Combine(d, ReplayRecorder.folderName));
            File.WriteAllText(ReplayRecorder.BestPath(d), "{}");
        });
        var online = g.gm.leaderboardManager!.online!;
        Assert.True(Pump(g, () => online.signedIn));
        g.scene.store.SetString(GameConstant.keyScoreToPost, "620");
        g.gm.leaderboardManager!.UpdateScore();
        Assert.True(Pump(g, () => online.lastPost != null));

        online.ShowLeaderboardUI();
        var board = Board(g);
        Assert.Equal(LeaderboardPopup.OnlineState.Loading, board.onlineState);
        Assert.True(Pump(g, () => board.onlineState == LeaderboardPopup.OnlineState.Shown));
        Assert.Contains("window=all", _server.requests.Last(r => r.StartsWith("GET /v1/leaderboards/CgkI", StringComparison.Ordinal) && !r.Contains("around-me")));

        var top = board.topRows;
        Assert.Equal("1.", top[0].rank!.text);
        Assert.Equal("Rival 0", top[0].name!.text);
        Assert.Equal("1000", top[0].score!.text);
        Assert.True(top[0].verified!.activeSelf);
        Assert.All(top, r => Assert.True(r.root!.activeSelf));
        // 620 ranks 9th of 13: its own row in the top stands out, and the player sits among their neighbours.
        Assert.Equal("Player 1000", top[8].name!.text);
        Assert.True(top[8].highlight!.gameObject.activeSelf);
        Assert.False(top[7].highlight!.gameObject.activeSelf);
        Assert.Equal("Your rank: 9 of 13", board.youText!.text);
        Assert.Equal(new[] { "7.", "8.", "9.", "10.", "11." }, board.aroundRows.Select(r => r.rank!.text));
        Assert.Equal("Your 620 is being checked: it shows here once verified", board.checkText!.text);
        _server.checkStatus = "verified";

        board.OnClickTab(0);
        Assert.Equal(LeaderboardPopup.OnlineState.Loading, board.onlineState);
        Assert.True(Pump(g, () => board.onlineState == LeaderboardPopup.OnlineState.Shown));
        Assert.Equal("day", board.shown!.window);
        Assert.Equal("Your 620 was checked and verified", board.checkText.text);
        Assert.Contains(_server.requests, r => r.Contains("around-me?window=day", StringComparison.Ordinal));
    }

    [Fact]
    public void WithTheServerAway_TheScreenSaysItIsOffline_AndATabTriesAgain()
    {
        using var g = Online(FakeLeaderboardServer.DownAddress());
        var online = g.gm.leaderboardManager!.online!;
        Assert.True(Pump(g, () => online.lastError != null));
        online.ShowLeaderboardUI();
        var board = Board(g);
        Assert.True(Pump(g, () => board.onlineState == LeaderboardPopup.OnlineState.Offline));
        Assert.StartsWith("The leaderboard is offline", board.messageText!.text, StringComparison.Ordinal);
        Assert.All(board.topRows, r => Assert.False(r.root!.activeSelf));
        board.OnClickTab(board.tab);
        Assert.Equal(LeaderboardPopup.OnlineState.Loading, board.onlineState);
    }

    [Fact]
    public void WithoutAServer_TheScreenSaysTheScoresAreOnThisComputer()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        g.gm.leaderboardManager!.services!.ShowLeaderboardUI();
        var note = g.scene.Find("OfflineNote")!;
        Assert.True(note.activeInHierarchy);
        Assert.StartsWith("Offline", note.GetComponent<Twofold.Runtime.UI.Label>()!.text, StringComparison.Ordinal);
        Assert.Null(Board(g).online);
    }

    [Theory]
    [InlineData("Cube Master", null, "Cube Master")]
    [InlineData("Rival 1", "That name is taken", null)]
    [InlineData("ab", "3 to 20 characters", null)]
    public void TheNameSetting_RenamesThePlayer_OrSaysPlainlyWhyNot(string _typed, string? _refusal, string? _newName)
    {
        _server.others.Add(new FakeLeaderboardServer.Entry("o1", "Rival 1", 10));
        using var g = Online(_server.address);
        var online = g.gm.leaderboardManager!.online!;
        Assert.True(Pump(g, () => online.signedIn && g.gm.isPlaying));
        var home = (SettingHomePopup)g.gm.uiManagerScript!.popupList[UIManager.settingHomePopupIndex]!;
        g.gm.uiManagerScript!.canvasHome!.SetActive(true);
        home.gameObject.SetActive(true);
        home.Open();
        var name = home.nameSetting!;
        g.Frames(2);
        Assert.Equal("Player 1000", name.nameText!.text);

        name.OnClickButton();
        Assert.True(name.editing);
        Assert.True(TextField.AnyFocused(g.scene));
        // What the keyboard types, with a character a name cannot hold dropped on the way.
        name.field!.text = "";
        g.scene.input.typedThisFrame.AddRange(_typed + "!");
        g.Frames(1);
        Assert.Equal(_typed, name.field.text);
        g.scene.input.enterThisFrame = true;
        g.Frames(1);
        Assert.True(Pump(g, () => !name.saving));

        if (_refusal != null)
        {
            Assert.Contains(_refusal, name.messageText!.text, StringComparison.Ordinal);
            Assert.True(name.editing);
            Assert.Equal("Player 1000", online.displayName);
            if (_typed.Length < 3) Assert.Equal(0, _server.Count("PATCH"));
        }
        else
        {
            Assert.Equal(_newName, online.displayName);
            Assert.Equal(_newName, name.nameText.text);
            Assert.False(name.editing);
            Assert.Equal(_newName, _server.players.Single().name);
        }
    }
}
