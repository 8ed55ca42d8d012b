/*
 * Checks that input entries come out as script text, survive a trip through JSON and can be cut at
 * a frame. Entries go in either as typed values or as ready-made lines, and both are read back as
 * strings. The theory covers single commands; the two facts cover a long recording and lines out
 * of frame order.
 */
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>Recorded input kept as entries: written as the script lines a replay reads back, and cut without copying.</summary>
public sealed class ReplayInputTests
{
    /// <summary>
    /// Coordinates are expected in the shortest text that still gives the same float back. Kinds
    /// without a position pass zeros, which must not show up in the line.
    /// </summary>
    [Theory]
    [InlineData(ScriptCommandKind.Press, 540f, 300f, null, "12 press 540 300")]
    [InlineData(ScriptCommandKind.Move, 420.5f, -0.1f, null, "12 move 420.5 -0.1")]
    [InlineData(ScriptCommandKind.Release, 1e-7f, 3.4028235e38f, null, "12 release 1E-07 3.4028235E+38")]
    [InlineData(ScriptCommandKind.Click, 0f, 0f, "SettingsButton", "12 click SettingsButton")]
    [InlineData(ScriptCommandKind.KeyTap, 0f, 0f, "space", "12 key space")]
    [InlineData(ScriptCommandKind.KeyDown, 0f, 0f, "left", "12 keydown left")]
    [InlineData(ScriptCommandKind.KeyUp, 0f, 0f, "left", "12 keyup left")]
    [InlineData(ScriptCommandKind.KeyBack, 0f, 0f, null, "12 key back")]
    [InlineData(ScriptCommandKind.FocusLost, 0f, 0f, null, "12 focus lost")]
    [InlineData(ScriptCommandKind.Background, 0f, 0f, null, "12 background")]
    public void A_recorded_command_is_written_as_the_script_line_that_plays_it_back(ScriptCommandKind _kind, float _x, float _y, string? _name, string _line)
    {
        var input = new ReplayInput();
        input.Add(12, _kind, _x, _y, _name);
        Assert.Equal(_line, input[0]);
        // Null means the driver accepts the line, which ties the writer to what the reader
        // understands.
        Assert.Null(ReplayDriver.Check(_line));
    }

    [Fact]
    public void A_recording_reads_back_line_for_line_across_blocks_and_a_cut_keeps_the_frames_up_to_it()
    {
        var r = new Replay { seed = 7, frames = 5000 };
        r.games.Add(new ReplayGame(1, 5000, 8));
        for (var f = 1; f <= 5000; f++)
        {
            // One entry a frame puts frame f at index f - 1: frame 100 drops at x = 100 * 0.25 =
            // 25, index 99.
            if (f % 100 == 0) r.input.AddDrop(f, new Vector2(f * 0.25f, 300));
            else r.input.Add(f, ScriptCommandKind.Move, f % 1080 + 0.125f, 300);
        }
        r.input.Add(5000, ScriptCommandKind.Click, 0, 0, new string('b', 400));
        var loaded = Replay.Parse(r.ToJson());
        Assert.True(loaded.Ok, loaded.Error);
        Assert.Equal(r.input, loaded.Replay!.input);
        Assert.Equal("100 drop 25 300", r.input[99]);

        var cut = r.Cut(2500);
        Assert.Equal(2500, cut.input.Count);
        Assert.Equal(r.input.Take(2500), cut.input);
        // The run goes on after the cut; the cut stays as it was.
        r.input.Add(5001, ScriptCommandKind.Move, 1, 2);
        Assert.Equal(2500, cut.input.Count);
        Assert.Throws<InvalidOperationException>(() => cut.input.Add("1 move 1 1"));
    }

    [Fact]
    public void Lines_given_out_of_order_are_cut_by_their_frames_not_by_their_place()
    {
        var input = new ReplayInput();
        input.AddRange(new[] { "10 press 1 1", "30 move 2 2", "20 release 2 2", "not a line" });
        // Frame 30 is past 25 and left out, yet 20 behind it is kept, so a cut cannot stop at the
        // first later frame.
        Assert.Equal(new[] { "10 press 1 1", "20 release 2 2" }, input.Prefix(25));
    }
}
