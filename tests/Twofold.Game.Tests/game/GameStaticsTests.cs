/*
 * Guards against state leaking from one game to the next through static fields. A helper first
 * plays a game that dirties the statics: managers, a playing video, a leaderboard id and cached
 * rich text. One test then starts a second game over it, and the other resets and walks the static
 * fields of both assemblies by reflection. A new static that Reset does not put back therefore
 * fails here without a test of its own.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

public sealed class GameStaticsTests
{
    /// <summary>Kept on purpose: tables filled once from code that never change.</summary>
    static readonly string[] _constantTables =
    {
        "Twofold.Runtime.UI.RichText._named",
        "Twofold.Game.SoundLibrary._sounds",
        "Twofold.Runtime.KeyNames._byName",
        "Twofold.Runtime.KeyNames._byKey",
    };

    /// <summary>
    /// With no latency and a fill rate of 1, a video is ready to play after the helper's five
    /// frames.
    /// </summary>
    static GameSceneOptions WithAds => new() { adsEnabled = true, adLatency = 0, adFillRate = 1, analyticsAvailable = true };

    /// <summary>A game that has set every static there is: the managers, a playing video, a board id, a parsed text.</summary>
    static TestGame GameThatSetEveryStatic()
    {
        var g = new TestGame(_options: WithAds);
        g.Frames(5);
        Assert.True(VideoCard.instance!.Play("video", () => { }, () => { }));
        Assert.True(VideoCard.isShowing);
        LeaderboardIds.leaderboard_high_score_leaderboard = "first-game-board";
        RichText.Parse("<color=red>first game</color>");
        UIHitTest.IsOverUI(g.scene, new System.Numerics.Vector2(540, 960));
        return g;
    }

    [Fact]
    public void ASecondGame_StartsClean_AfterAGameThatSetEveryStatic()
    {
        // The first is left running, as a test that failed half-way would leave it.
        using var first = GameThatSetEveryStatic();
        // Nothing here calls Reset, so creating the second game has to clear what the first one
        // set.
        using var second = new TestGame(_options: WithAds);

        Assert.Same(second.gm, GameManager.instance);
        Assert.Same(second.scene, CubeSpawner.instance!.scene);
        Assert.Same(second.scene, AudioManager.instance!.scene);
        Assert.Same(second.scene, AnalyticsService.instance!.scene);
        Assert.Same(second.scene, VideoCard.instance!.scene);
        Assert.False(VideoCard.isShowing);
        Assert.NotEqual("first-game-board", LeaderboardIds.leaderboard_high_score_leaderboard);
        Assert.False(RichText.IsCached("<color=red>first game</color>"));

        // Ending the first late leaves the second's managers alone.
        first.Dispose();
        // The instance now belongs to the second game, so disposing the first must not clear it.
        // The first is disposed once more when the method ends, so Dispose has to bear a second
        // call.
        Assert.Same(second.gm, GameManager.instance);
    }

    [Fact]
    public void Reset_PutsBackEveryStaticOfTheGameAndTheEngine()
    {
        // The empty block builds the game and disposes it at once, so the scan sees what is left
        // after both Dispose and Reset.
        using (GameThatSetEveryStatic()) { }
        GameStatics.Reset();

        var left = new List<string>();
        foreach (var type in typeof(Scene).Assembly.GetTypes().Concat(typeof(GameApp).Assembly.GetTypes()))
        {
            if (IsCompilerMade(type)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                var name = type.FullName + "." + f.Name;
                // An open generic type has no single value to read, since each closed type keeps
                // its own copy, so such a field is reported outright.
                if (type.ContainsGenericParameters) { left.Add(name + " (static of a generic type)"); continue; }
                var value = f.GetValue(null);
                // A writable static must be back at null, an empty string or its type's default:
                // an int left at 3 is reported, and so is a bool that starts out true. A readonly
                // one cannot be reassigned, so its contents count instead: collections must be
                // empty and Lazy values are refused, unless listed as constant tables. Arrays are
                // let through.
                if (!f.IsInitOnly)
                {
                    if (!IsEmpty(value, f.FieldType)) left.Add(name + " = " + value);
                }
                else if (value is ICollection { Count: > 0 } and not Array && !_constantTables.Contains(name)) left.Add(name + " holds entries");
                else if (value is not null && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Lazy<>) && !_constantTables.Contains(name)) left.Add(name + " is a lazy value");
            }
        }
        Assert.Empty(left);
    }

    static bool IsCompilerMade(Type _type)
    {
        // A type nested inside a generated one may carry no mark itself, so the declaring types
        // are checked as well.
        for (var t = _type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<')) return true;
        return false;
    }

    static bool IsEmpty(object? _value, Type _type) =>
        _value == null
        || _value is "" 
        || (_type.IsValueType && _value.Equals(Activator.CreateInstance(_type)));
}
