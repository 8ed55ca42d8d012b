/*
 * Drives a full game against a fake leaderboard server and checks what the leaderboard popup and
 * the name setting show while answers are held, delivered, refused or impossible to get. A test
 * builds its game with Online, steps it until a condition holds, and compares the popup's rows and
 * texts with what it expects, or looks at the server's own record of requests and players. The
 * server object is shared by the test and the game it talks to, so a check status set on it shows
 * in the game after its next read. One test runs without a server and expects the local note
 * instead.
 */
using Twofold.Runtime;
using static Twofold.Game.Tests.OnlineLeaderboardTests;

namespace Twofold.Game.Tests;

/// <summary>The leaderboard screen and the name setting with an online board, and a game that never waits on it.</summary>
[Collection(AloneCollection.name)]
public sealed class OnlineScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so entries, players and requests do
    /// not carry over from one case to the next.
    /// </summary>
    readonly FakeLeaderboardServer _server = new();

    public void Dispose() => _server.Dispose();

    static LeaderboardPopup Board(TestGame _g) => _g.Scene.FindComponent<LeaderboardPopup>()!;

    [Fact]
    public async Task HeldAnswers_NeverStopTheFrames_AndTheGameTakesInputMeanwhile()
    {
        // Held before the game exists, so that the sign-in is already left unanswered.
        _server.Hold();
        using var g = Online(_server.Address);
        var online = g.Gm.LeaderboardManager!.online!;
        var start = g.Scene.Time.FrameCount;
        var stepped = 0;
        var settingsOpened = false;
        var boardLoading = false;
        // About two seconds of frames with the sign-in and then a board read held at the server all along.
        var run = Task.Run(() =>
        {
            // The loop runs on a worker thread so that a stuck frame ends in a timeout of the
            // awaiting test instead of hanging it. 400 steps with a 5 ms sleep take at least two
            // seconds. The click at 120 and the board opened at 200 are read back at 200 and 300,
            // which leaves them 80 and 100 steps to take effect.
            for (var i = 0; i < 400; i++)
            {
                if (i == 100) Assert.True(g.Gm.isPlaying);
                if (i == 120) g.Click("SettingsButton");
                if (i == 200)
                {
                    settingsOpened = g.Gm.UiManagerScript!.popupList[UIManager.settingPopupIndex]!.GameObject.ActiveSelf;
                    g.Gm.LeaderboardManager!.services!.ShowLeaderboardUI();
                }
                if (i == 300) boardLoading = Board(g).OnlineStatus == LeaderboardPopup.OnlineState.Loading;
                g.app.StepFrame();
                stepped++;
                Thread.Sleep(5);
            }
        });
        // Only a frame stuck on the network could make this wait out its bound.
        await run.WaitAsync(TimeSpan.FromMinutes(2));
        // Awaiting the task also rethrows an assertion that failed inside it, and makes the flags
        // it set ready to read here.
        Assert.Equal(400, stepped);
        // The click's press and release are two frames of their own.
        Assert.Equal(start + 402, g.Scene.Time.FrameCount);
        Assert.True(settingsOpened);
        Assert.True(boardLoading);
        // One held request is the sign-in and another the board read, so the count shows that the
        // screen really was waiting on the network.
        Assert.True(_server.Held >= 2);
        Assert.False(online.SignedIn);

        _server.Release();
        // Once the answers are released, the same screen fills in without being opened again.
        Assert.True(Pump(g, () => Board(g).OnlineStatus == LeaderboardPopup.OnlineState.Shown));
        Assert.True(online.SignedIn);
    }

    [Fact]
    public void TheScreen_ShowsTheTopAndThePlayerAmongTheirNeighbours_WithTheVerifiedMark_PerTab()
    {
        // Rivals score 1000, 950 and so on down to 450. Eight of them, 1000 to 650, beat 620,
        // which puts the player ninth among 12 + 1 entries.
        for (var i = 0; i < 12; i++) _server.Others.Add(new FakeLeaderboardServer.Entry("o" + i, "Rival " + i, 1000 - i * 50));
        using var g = Online(_server.Address, _prepare: _d =>
        {
            Directory.CreateDirectory(Path.Combine(_d, ReplayRecorder.folderName));
            File.WriteAllText(ReplayRecorder.BestPath(_d), "{}");
        });
        var online = g.Gm.LeaderboardManager!.online!;
        Assert.True(Pump(g, () => online.SignedIn));
        // UpdateScore takes no argument: the score to post reaches it as text in the store, so the
        // value is written first.
        g.Scene.Store.SetString(GameConstant.keyScoreToPost, "620");
        g.Gm.LeaderboardManager!.UpdateScore();
        Assert.True(Pump(g, () => online.LastPost != null));

        online.ShowLeaderboardUI();
        var board = Board(g);
        Assert.Equal(LeaderboardPopup.OnlineState.Loading, board.OnlineStatus);
        Assert.True(Pump(g, () => board.OnlineStatus == LeaderboardPopup.OnlineState.Shown));
        // The read around the player shares this path prefix, so it is filtered out to look at the
        // top list's own request.
        Assert.Contains("window=all", _server.Requests.Last(_r => _r.StartsWith("GET /v1/leaderboards/CgkI", StringComparison.Ordinal) && !_r.Contains("around-me")));

        var top = board.topRows;
        Assert.Equal("1.", top[0].rank!.Text);
        Assert.Equal("Rival 0", top[0].name!.Text);
        Assert.Equal("1000", top[0].score!.Text);
        Assert.True(top[0].verified!.ActiveSelf);
        Assert.All(top, _r => Assert.True(_r.root!.ActiveSelf));
        // 620 ranks 9th of 13: its own row in the top stands out, and the player sits among their neighbours.
        Assert.Equal("Player 1000", top[8].name!.Text);
        Assert.True(top[8].highlight!.GameObject.ActiveSelf);
        Assert.False(top[7].highlight!.GameObject.ActiveSelf);
        Assert.Equal("Your rank: 9 of 13", board.youText!.Text);
        // Two neighbours on either side of rank 9.
        Assert.Equal(new[] { "7.", "8.", "9.", "10.", "11." }, board.aroundRows.Select(_r => _r.rank!.Text));
        Assert.Equal("Your 620 is being checked: it shows here once verified", board.checkText!.Text);
        // Changed after the screen has loaded, so the new text can arrive only with the next read,
        // which the tab click below starts.
        _server.checkStatus = "verified";

        board.OnClickTab(0);
        Assert.Equal(LeaderboardPopup.OnlineState.Loading, board.OnlineStatus);
        Assert.True(Pump(g, () => board.OnlineStatus == LeaderboardPopup.OnlineState.Shown));
        Assert.Equal("day", board.Shown!.Window);
        Assert.Equal("Your 620 was checked and verified", board.checkText.Text);
        Assert.Contains(_server.Requests, _r => _r.Contains("around-me?window=day", StringComparison.Ordinal));
    }

    [Fact]
    public void WithTheServerAway_TheScreenSaysItIsOffline_AndATabTriesAgain()
    {
        using var g = Online(FakeLeaderboardServer.DownAddress());
        var online = g.Gm.LeaderboardManager!.online!;
        // A first attempt has failed by here, so the screen opens on a server that the game
        // already failed to reach.
        Assert.True(Pump(g, () => online.LastError != null));
        online.ShowLeaderboardUI();
        var board = Board(g);
        Assert.True(Pump(g, () => board.OnlineStatus == LeaderboardPopup.OnlineState.Offline));
        Assert.StartsWith("The leaderboard is offline", board.messageText!.Text, StringComparison.Ordinal);
        Assert.All(board.topRows, _r => Assert.False(_r.root!.ActiveSelf));
        // Clicking the tab that is already selected still starts a new read, which makes it a way
        // to retry.
        board.OnClickTab(board.Tab);
        Assert.Equal(LeaderboardPopup.OnlineState.Loading, board.OnlineStatus);
    }

    [Fact]
    public void WithoutAServer_TheScreenSaysTheScoresAreOnThisComputer()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        g.Gm.LeaderboardManager!.services!.ShowLeaderboardUI();
        var note = g.Scene.Find("OfflineNote")!;
        Assert.True(note.ActiveInHierarchy);
        Assert.StartsWith("Offline", note.GetComponent<Twofold.Runtime.UI.Label>()!.Text, StringComparison.Ordinal);
        Assert.Null(Board(g).online);
    }

    [Theory]
    [InlineData("Cube Master", null, "Cube Master")]
    [InlineData("Rival 1", "That name is taken", null)]
    [InlineData("ab", "3 to 20 characters", null)]
    public void TheNameSetting_RenamesThePlayer_OrSaysPlainlyWhyNot(string _typed, string? _refusal, string? _newName)
    {
        // Takes the name that the second case asks for.
        _server.Others.Add(new FakeLeaderboardServer.Entry("o1", "Rival 1", 10));
        using var g = Online(_server.Address);
        var online = g.Gm.LeaderboardManager!.online!;
        Assert.True(Pump(g, () => online.SignedIn && g.Gm.isPlaying));
        var home = (SettingHomePopup)g.Gm.UiManagerScript!.popupList[UIManager.settingHomePopupIndex]!;
        // The popup is opened by code, not through clicks, so its canvas and object are activated
        // before Open runs.
        g.Gm.UiManagerScript!.canvasHome!.SetActive(true);
        home.GameObject.SetActive(true);
        home.Open();
        var name = home.nameSetting!;
        g.Frames(2);
        Assert.Equal("Player 1000", name.nameText!.Text);

        name.OnClickButton();
        Assert.True(name.Editing);
        Assert.True(TextField.AnyFocused(g.Scene));
        // What the keyboard types, with a character a name cannot hold dropped on the way.
        name.field!.text = "";
        g.Scene.Input.typedThisFrame.AddRange(_typed + "!");
        g.Frames(1);
        Assert.Equal(_typed, name.field.text);
        g.Scene.Input.enterThisFrame = true;
        g.Frames(1);
        Assert.True(Pump(g, () => !name.Saving));

        if (_refusal != null)
        {
            Assert.Contains(_refusal, name.messageText!.Text, StringComparison.Ordinal);
            Assert.True(name.Editing);
            Assert.Equal("Player 1000", online.DisplayName);
            // A two-letter name is refused before a request goes out, whereas a taken name is the
            // server's to know.
            if (_typed.Length < 3) Assert.Equal(0, _server.Count("PATCH"));
        }
        else
        {
            Assert.Equal(_newName, online.DisplayName);
            Assert.Equal(_newName, name.nameText.Text);
            Assert.False(name.Editing);
            // Rivals are kept in Others, so the signed-in player is the single entry in Players.
            Assert.Equal(_newName, _server.Players.Single().Name);
        }
    }
}
