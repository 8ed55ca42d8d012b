using System.Numerics;
using System.Text.Json;
using Twofold.Runtime;
using Xunit.Abstractions;

namespace Twofold.Game.Tests;

public sealed class NextCubeTests(ITestOutputHelper _output)
{
    static readonly Vector3 _offBoard = new(0, -50, 0);

    /// <summary>
    /// One seed's course of spawns, tosses and new values, in the order a second generator picks them;
    /// with <paramref name="_look"/> the preview is read before every step.
    /// </summary>
    static (List<long> values, ulong end, int sure, int sureRight) Course(TestGame _g, ulong _seed, bool _look)
    {
        var spawner = _g.Spawner;
        var random = _g.Scene.Random;
        random.Reseed(_seed);
        spawner.Init();
        var steps = new Random((int)_seed);
        var values = new List<long>();
        long nextNew = 2;
        int sure = 0, sureRight = 0;
        long looked = 0;
        var untouched = false;
        for (var i = 0; i < 60; i++)
        {
            if (_look)
            {
                for (var k = 0; k < 1 + i % 3; k++) looked = spawner.PeekNextValue();
                untouched = true;
            }
            var step = steps.Next(10);
            if (step < 5)
            {
                var go = spawner.SpawnCube(_offBoard, 0);
                var value = go.GetComponent<Cube>()!.point;
                go.SetActive(false);
                values.Add(value);
                if (untouched)
                {
                    sure++;
                    if (looked == value) sureRight++;
                }
            }
            else if (step < 8)
            {
                // A merge's toss: one draw from the game's generator.
                random.Range(-1.2f, 1.2f);
                untouched = false;
            }
            else
            {
                // A merge into a value never seen: it joins the values, and from 256 up draws a reward.
                spawner.SpawnCube(_offBoard, nextNew).SetActive(false);
                if (nextNew < 1L << 40) nextNew *= 2;
                untouched = false;
            }
        }
        var probe = new GameRandom(0);
        probe.CopyFrom(random);
        return (values, probe.NextULong(), sure, sureRight);
    }

    [Fact]
    public void LookingAtThePreview_OverManySeeds_LeavesEveryValueAndTheGeneratorAsTheyWere()
    {
        using var g = new TestGame();
        g.Frames(40);
        int sure = 0, right = 0;
        for (ulong seed = 1; seed <= 400; seed++)
        {
            var blind = Course(g, seed, false);
            var looked = Course(g, seed, true);
            Assert.Equal(blind.values, looked.values);
            Assert.Equal(blind.end, looked.end);
            sure += looked.sure;
            right += looked.sureRight;
        }
        // With nothing drawn and no new value between the look and the spawn, the preview is the value.
        Assert.True(sure > 1000, $"only {sure} spawns came straight after a look");
        Assert.Equal(sure, right);
    }

    static (List<long> values, string state, int shown, int matched) Play(ulong _seed, bool _preview)
    {
        using var g = new TestGame(_seed);
        var preview = g.Scene.FindComponent<NextCubePreview>();
        Assert.NotNull(preview);
        preview.Enabled = _preview;
        var values = new List<long>();
        var shownAtSpawn = new List<long>();
        for (var shot = 0; shot < 10 && NextCube(g); shot++)
        {
            values.Add(g.Touch.targetCube!.GetComponent<Cube>()!.point);
            // What the player sees while aiming this cube: read after the frame's updates, as drawn.
            g.Frames(1);
            shownAtSpawn.Add(preview.ShownValue);
            g.Shoot(540, 380 + shot * 37 % 320);
        }
        var matched = 0;
        for (var i = 0; i + 1 < values.Count; i++) if (shownAtSpawn[i] == values[i + 1]) matched++;
        var node = System.Text.Json.Nodes.JsonNode.Parse(StateDump.ToJson(g.app))!.AsObject();
        node.Remove("nextCube");
        return (values, node.ToJsonString(), values.Count - 1, matched);
    }

    /// <summary>Waits for a new cube to aim, passing on any reward offered meanwhile; false when the game ended.</summary>
    static bool NextCube(TestGame _g)
    {
        for (var i = 0; i < 20; i++)
        {
            // A shot lets go of its cube; the next one is spawned a second later (a merged cube's object may come back as it).
            var ready = _g.RunUntil(() => _g.Gm.IsSpawnedNextCube && _g.Touch.targetCube != null && !_g.Touch.isBusy
                || Twofold.Runtime.UI.UIHitTest.FindButtonByName(_g.Scene, "NoThanksButton") != null, 900);
            if (!ready) return false;
            if (Twofold.Runtime.UI.UIHitTest.FindButtonByName(_g.Scene, "NoThanksButton") == null) return true;
            _g.Frames(120);
            _g.Click("NoThanksButton");
        }
        return false;
    }

    [Theory]
    [InlineData(3UL)]
    [InlineData(7UL)]
    [InlineData(29UL)]
    public void APlayedGame_WithThePreviewOnOrOff_GivesTheSameCubesAndEndsAlike(ulong _seed)
    {
        var on = Play(_seed, true);
        var off = Play(_seed, false);
        Assert.True(on.values.Count >= 5, $"only {on.values.Count} cubes came");
        Assert.Equal(off.values, on.values);
        Assert.Equal(off.state, on.state);
        _output.WriteLine($"seed {_seed}: the preview shown while aiming was the next cube {on.matched} of {on.shown} times");
    }

    [Fact]
    public void TheStateDump_CarriesTheNextValue_AsThePreviewShowsIt()
    {
        using var g = new TestGame(5);
        g.Shoot();
        g.Frames(120);
        using var doc = JsonDocument.Parse(StateDump.ToJson(g.app));
        var preview = g.Scene.FindComponent<NextCubePreview>()!;
        Assert.Equal(preview.ShownValue, doc.RootElement.GetProperty("nextCube").GetInt64());
        Assert.Contains(doc.RootElement.GetProperty("nextCube").GetInt64(), g.Spawner.PointExist);
    }
}
