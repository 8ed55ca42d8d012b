/*
 * Throws from the store's step hook in the middle of a save, then checks that the toast informs
 * the player, that the file on disk stays byte for byte the last good one, and that play goes on.
 */
using System.Text.Json;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class SaveFailureTests
{
    static string? ToastInTheDump(TestGame _g)
    {
        using var doc = JsonDocument.Parse(StateDump.ToJson(_g.app));
        var toast = doc.RootElement.GetProperty("toast");
        return toast.ValueKind == JsonValueKind.Null ? null : toast.GetString();
    }

    [Fact]
    public void ASaveThatCannotBeWritten_TellsThePlayer_KeepsTheLastGoodFile_AndTheNextSaveGoesThrough()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        Assert.Null(ToastInTheDump(g));
        var prefs = Path.Combine(g.dataDir, KeyValueStore.fileName);
        var lastGood = File.ReadAllBytes(prefs);
        g.Scene.Store.afterSaveStep = _step => { if (_step == "temp written") throw new IOException("No space left on device"); };

        g.Gm.AddBombItem(2);

        Assert.Equal(GameTexts.saveFailed, ToastInTheDump(g));
        Assert.Equal(lastGood, File.ReadAllBytes(prefs));
        Assert.True(g.Gm.isPlaying);

        g.Scene.Store.afterSaveStep = null;
        // Losing focus triggers the next save. The bomb count of 2 outlived the failed write in
        // memory, so a fresh store reading the file finds it.
        g.Scene.SendApplicationFocus(false);
        Assert.Equal(2, new KeyValueStore(g.dataDir, new Log()).GetInt(GameConstant.keyItemBomb, 0));
        g.Frames(400);
        Assert.Null(ToastInTheDump(g));
    }
}
