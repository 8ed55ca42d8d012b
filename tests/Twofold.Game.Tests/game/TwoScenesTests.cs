/*
 * Shows that two games in one process do not affect each other. One test compares games stepped in
 * turn with the same seeds played alone, another plays a video in one game while the other takes
 * input. The last searches both assemblies by reflection for static fields that could carry state
 * from game to game. Player supplies repeatable input, and StateDump turns the end state into text
 * that can be compared.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class TwoScenesTests
{
    /// <summary>Kept on purpose: tables filled once from code that never change.</summary>
    static readonly string[] _constantTables =
    {
        "Twofold.Runtime.UI.RichText._named",
        "Twofold.Game.Builder.SoundLibrary._sounds",
        "Twofold.Runtime.KeyNames._byName",
        "Twofold.Runtime.KeyNames._byKey",
    };

    /// <summary>
    /// Builds new options on each read, so two games do not share one object. No latency and a fill
    /// rate of 1 keep ads from adding delays or misses.
    /// </summary>
    static GameSceneOptions WithAds => new() { adsEnabled = true, adLatency = 0, adFillRate = 1, analyticsAvailable = true };

    /// <summary>Shoots each cube that waits, aiming by a rule of its own, one input a frame; a game of its own course.</summary>
    sealed class Player
    {
        readonly TestGame _g;
        int _shots;
        bool _pressed;

        public Player(TestGame _game) => _g = _game;

        /// <summary>
        /// Advances the game exactly one frame per call, with at most one input before it: a press
        /// in one frame, its release in a later call.
        /// </summary>
        public void Step()
        {
            var input = _g.Scene.Input;
            if (_pressed)
            {
                // Spreads the aim over x 200 to 879 without randomness: shot 0 goes to 200, shot 1
                // to 373, shot 4 to 200 + 692 % 680 = 212.
                input.Release(new System.Numerics.Vector2(200 + _shots * 173 % 680, 300));
                _pressed = false;
                _shots++;
            }
            else if (_g.Gm.isPlaying && _g.Touch.targetCube != null && !_g.Touch.isBusy)
            {
                input.Press(new System.Numerics.Vector2(540, 300));
                _pressed = true;
            }
            _g.Step();
        }
    }

    const int _frames = 900;

    static string PlayAlone(ulong _seed)
    {
        using var g = new TestGame(_seed, WithAds);
        var p = new Player(g);
        for (var i = 0; i < _frames; i++) p.Step();
        return StateDump.ToJson(g.app);
    }

    [Fact]
    public void TwoGames_SteppedSideBySide_EachEndsAsItDoesAlone()
    {
        // Both lone runs finish before the paired games exist, so they serve as the undisturbed
        // reference.
        var aloneA = PlayAlone(3);
        var aloneB = PlayAlone(8);

        using var a = new TestGame(3, WithAds);
        using var b = new TestGame(8, WithAds);
        var pa = new Player(a);
        var pb = new Player(b);
        for (var i = 0; i < _frames; i++)
        {
            // Alternating after every frame gives shared state the most chances to leak from one
            // game into the other.
            pa.Step();
            pb.Step();
        }

        Assert.NotSame(a.Game, b.Game);
        Assert.Same(a.Gm, a.Game.gameManager);
        Assert.Same(b.Gm, b.Game.gameManager);
        Assert.Equal(aloneA, StateDump.ToJson(a.app));
        Assert.Equal(aloneB, StateDump.ToJson(b.app));
        // Both games got somewhere: cubes were shot and the two boards differ.
        Assert.True(a.Spawner.existCubes.Count > 1 && b.Spawner.existCubes.Count > 1);
        Assert.NotEqual(aloneA, aloneB);
    }

    [Fact]
    public void AVideoInOneGame_LeavesTheOtherGamesInputAlone()
    {
        using var a = new TestGame(1, WithAds);
        using var b = new TestGame(1, WithAds);
        a.Frames(5);
        b.Frames(5);
        Assert.True(a.Game.VideoCard!.Play("video", () => { }, () => { }));
        Assert.True(a.Game.IsVideoShowing);
        Assert.False(b.Game.IsVideoShowing);
        // Shooting needs working input, so this would fail if the video in the first game blocked
        // the second one too.
        b.Shoot();
        Assert.True(b.RunUntil(() => b.Spawner.existCubes.Count > 0 && !b.Touch.isBusy, 120));
    }

    [Fact]
    public void TheGameAndTheEngine_KeepNoStaticStateThatChanges()
    {
        // A game played first, so anything a game would leave behind in a static is there to see.
        using (var g = new TestGame(_options: WithAds)) g.Frames(30);

        var left = new List<string>();
        foreach (var type in typeof(Scene).Assembly.GetTypes().Concat(typeof(GameApp).Assembly.GetTypes()))
        {
            if (IsCompilerMade(type)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants are skipped, since they cannot change at run time.
                if (f.IsLiteral) continue;
                var name = type.FullName + "." + f.Name;
                if (!f.IsInitOnly) { left.Add(name + " can be set"); continue; }
                // A static of an open generic type has no single value to read, and GetValue would
                // throw, so it is reported by name instead.
                if (type.ContainsGenericParameters) { left.Add(name + " (static of a generic type)"); continue; }
                var value = f.GetValue(null);
                // A readonly field can still hold contents that change, so collections are
                // reported unless listed in _constantTables; arrays are let through.
                if (value is ICollection and not Array && !_constantTables.Contains(name)) left.Add(name + " is a collection");
                else if (value is not null && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Lazy<>) && !_constantTables.Contains(name)) left.Add(name + " is a lazy value");
            }
        }
        Assert.Empty(left);
    }

    static bool IsCompilerMade(Type _type)
    {
        // Climbs through the enclosing types, because a type nested in a generated one need not
        // carry the attribute or a name starting with '<' itself.
        for (var t = _type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<')) return true;
        return false;
    }
}
