/*
 * Drives the real game scene by clicks and frames to check that play data is logged and queued
 * only while the player's consent stands. A test builds a game with Fresh, ends a round with Lose,
 * walks to the home screen with GoHome, and then reads the service's Logged list, the queue file
 * in the data directory and the consent keys in the scene's store. The order matters: GoHome
 * clicks a button of the game-over popup, so Lose comes first, and a second Lose needs a click on
 * PlayButton to start another game.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

/// <summary>Sharing play data, through the real scene: nothing before the player says yes, nothing after they say no.</summary>
public sealed class ConsentTests
{
    // The platform's own check would pass: only the player's answer stands in the way.
    static TestGame Fresh(TestGame.Consent _consent = TestGame.Consent.Unasked) =>
        new(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = true, levels = new[] { new LevelDataAsset() } }, _consent: _consent);

    /// <summary>
    /// Brings a game over without playing moves, by planting a cube, and returns with the game-over
    /// popup open.
    /// </summary>
    static void Lose(TestGame _g, long _score)
    {
        // The score and the cube wait until the game is in play and Touch is no longer busy, so
        // start-up cannot overlap them.
        Assert.True(_g.RunUntil(() => _g.Gm.isPlaying && !_g.Touch.isBusy));
        _g.Gm.UpdateScore(_score);
        // This spot and the enlarged scale of 1.1 are what end the game; the next wait fails if
        // they no longer do.
        _g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
        Assert.True(_g.RunUntil(() => _g.Gm.UiManagerScript!.popupList[UIManager.endGamePopupIndex]!.IsOpen, 120));
        _g.Frames(60);
    }

    static bool Asking(TestGame _g) => _g.Gm.UiManagerScript!.consentPopup!.IsOpen;
    static string Queue(TestGame _g) => Path.Combine(_g.dataDir, AnalyticsService.fileName);
    static AnalyticsService AnalyticsOf(TestGame _g) => _g.Game.Analytics!;

    /// <summary>From the game-over screen to the home screen, where the question waits the first time.</summary>
    static void GoHome(TestGame _g)
    {
        _g.Click("HomeButton");
        Assert.True(_g.RunUntil(() => _g.Gm.UiManagerScript!.popupList[UIManager.homePopupIndex]!.IsOpen, 60));
        // Past the entrance, which brings the buttons in last.
        _g.Frames(120);
    }

    [Fact]
    public void BeforeTheQuestionIsAnswered_NothingIsLoggedOrQueued_AndTheCheckSaysWhy()
    {
        using var g = Fresh();
        Lose(g, 640);

        // The platform check is set to pass in Fresh, so a false here comes from the missing
        // answer alone.
        Assert.False(g.Gm.AnalyticsCanUse);
        Assert.Empty(AnalyticsOf(g).Logged);
        Assert.False(File.Exists(Queue(g)));
        // Assert.Single wants exactly one such entry, so a check that repeated its complaint would
        // fail too.
        Assert.Single(g.Scene.Log.Entries, _e => _e.Level == LogLevel.Error && _e.Message == "Could not resolve all analytics dependencies: " + AnalyticsService.noConsentStatus);
        // During play the question never covered the board; no id was made either.
        Assert.False(Asking(g));
        Assert.False(g.Scene.Store.HasKey(AnalyticsConsent.keyInstallId));
    }

    [Fact]
    public void TheQuestion_ComesOnTheFirstHomeScreen_AndYesStartsLoggingInThisRun_WithARandomId()
    {
        using var g = Fresh();
        Lose(g, 100);
        GoHome(g);
        Assert.True(Asking(g));
        g.Click("ConsentYesButton");
        Assert.True(g.RunUntil(() => !Asking(g), 60), "the question stayed");
        // The yes does not switch logging on within the click; the check has to run again first,
        // so the test waits for it.
        Assert.True(g.RunUntil(() => g.Gm.AnalyticsCanUse), "the check never ran again after the yes");
        var id = g.Scene.Store.GetString(AnalyticsConsent.keyInstallId, "");
        // A lowercase GUID in groups of 8-4-4-4-12 hex digits, which leaves no room for a readable
        // name.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.DoesNotContain(Environment.UserName, id, StringComparison.OrdinalIgnoreCase);

        g.Click("PlayButton");
        Lose(g, 2048);
        // A game over logs two events. The earlier game with score 100 is missing from the list
        // because it ended before the yes, and nothing is logged afterwards on its behalf.
        Assert.Equal(new[] { "{\"event\":\"EndGame\",\"Score\":2048}", "{\"event\":\"NoVideoEndGame\"}" }, AnalyticsOf(g).Logged);
        var lines = File.ReadAllLines(Queue(g));
        Assert.Equal(2, lines.Length);
        Assert.All(lines, _l => Assert.Contains("\"install\":\"" + id + "\"", _l));
        // Numbering starts at 1 with the first event queued, not with the first game played.
        Assert.Contains("\"seq\":1,", lines[0]);
        Assert.Contains("\"seq\":2,", lines[1]);

        // Answered: the next home screen asks nothing.
        GoHome(g);
        Assert.False(Asking(g));
    }

    [Fact]
    public void No_AtTheQuestion_IsKept_AndNothingIsLogged()
    {
        using var g = Fresh();
        Lose(g, 100);
        GoHome(g);
        g.Click("ConsentNoButton");
        g.Frames(30);
        g.Click("PlayButton");
        Lose(g, 200);

        Assert.False(g.Gm.AnalyticsCanUse);
        Assert.Empty(AnalyticsOf(g).Logged);
        Assert.False(File.Exists(Queue(g)));
        // A no is stored as 0. The fallback of -1 would come back if no answer had been written,
        // so this tells a kept no from an open question.
        Assert.Equal(0, g.Scene.Store.GetInt(AnalyticsConsent.keyConsent, -1));
        Assert.False(g.Scene.Store.HasKey(AnalyticsConsent.keyInstallId));
    }

    [Fact]
    public void TurningItOffInTheSettings_StopsLoggingAtOnce_AndDeletesWhatWasNotSent()
    {
        using var g = Fresh(TestGame.Consent.Agreed);
        Lose(g, 100);
        Assert.Equal(2, AnalyticsOf(g).Logged.Count);
        // Planted so that its deletion can be seen; without it the later check could pass merely
        // because no cursor file had been made.
        File.WriteAllText(Path.Combine(g.dataDir, EventQueue.cursorFileName), "0\n");
        GoHome(g);
        Assert.False(Asking(g));
        g.Click("SettingButton");
        g.Frames(60);
        // The same button switches sharing off here and on again at the end of the test.
        g.Click("HomeAnalyticsButton");

        Assert.False(AnalyticsOf(g).Consent.Agreed);
        Assert.False(File.Exists(Queue(g)));
        Assert.False(File.Exists(Path.Combine(g.dataDir, EventQueue.cursorFileName)));
        Assert.False(g.Scene.Store.HasKey(AnalyticsConsent.keyInstallId));
        g.Click("OkButton");
        g.Frames(30);
        g.Click("PlayButton");
        Lose(g, 300);
        // Still the two events of the first game: Logged keeps its old entries, and a logged
        // second game would have made it four.
        Assert.Equal(2, AnalyticsOf(g).Logged.Count);
        Assert.False(File.Exists(Queue(g)));

        // And on again: a new id, and events from then on.
        GoHome(g);
        g.Click("SettingButton");
        g.Frames(60);
        g.Click("HomeAnalyticsButton");
        Assert.True(AnalyticsOf(g).Consent.Agreed);
        Assert.True(g.Gm.AnalyticsCanUse);
    }

    [Fact]
    public void ResettingTheId_GivesTheNextEventsANewOne()
    {
        using var g = Fresh(TestGame.Consent.Agreed);
        var before = AnalyticsOf(g).Consent.InstallId;
        Lose(g, 100);
        GoHome(g);
        g.Click("SettingButton");
        g.Frames(60);
        g.Click("HomeAnalyticsResetButton");
        var after = AnalyticsOf(g).Consent.InstallId;
        Assert.NotEqual(before, after);
        Assert.True(DeviceIdentity.IsInstallId(after));
        g.Click("OkButton");
        g.Frames(30);
        g.Click("PlayButton");
        Lose(g, 100);
        var lines = File.ReadAllLines(Queue(g));
        // The reset leaves queued events alone. Two events per game give four lines: the first two
        // carry the old id, the last two the new one, so lines[^2] is the first event after the
        // reset.
        Assert.Contains(before, lines[0]);
        Assert.Contains(after, lines[^1]);
        // Its own numbering with the new id, from 1.
        Assert.Contains("\"seq\":1,", lines[^2]);
    }

    [Fact]
    public void TheTwoAnswers_AreButtonsOfOneSizeAndOneColour()
    {
        using var g = Fresh();
        Lose(g, 100);
        GoHome(g);
        var yes = UIHitTest.FindButtonByName(g.Scene, "ConsentYesButton")!;
        var no = UIHitTest.FindButtonByName(g.Scene, "ConsentNoButton")!;
        Assert.Equal(yes.GetComponent<UIRect>()!.size, no.GetComponent<UIRect>()!.size);
        Assert.Equal(yes.GetComponent<Image>()!.color, no.GetComponent<Image>()!.color);
        // Equal centre heights put the answers side by side, so neither is placed above the other.
        Assert.Equal(UILayout.GetCanvasRect(yes.Transform).Center.Y, UILayout.GetCanvasRect(no.Transform).Center.Y);
    }
}
