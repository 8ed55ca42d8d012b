/*
 * Checks the text format of input scripts and the queue that hands out their commands frame by
 * frame. Most tests give text to InputScript.Parse and look either at the parsed commands or at
 * the error, which begins with the number of the bad line. Load adds file handling on top, so its
 * test works with real files in a temporary folder and expects the path in front of the same
 * error. The queue tests build a ScriptQueue from parsed commands and empty it through Drain at
 * chosen frames.
 */
using System.Globalization;
using K = Twofold.Game.Host.ScriptCommandKind;

namespace Twofold.Game.Tests;

public sealed class InputScriptTests
{
    /// <summary>
    /// The last argument of each expected command is its line number, 1 because each row is parsed
    /// as a one-line script. Key names come back in lower case, while "key back" has a kind of its
    /// own and no name; "key escape" is an ordinary tap. A # after a space starts a comment, so
    /// "Play # start the game" gives "Play", but one inside a word stays, as in "Btn#2". The last
    /// row starts with a byte order mark, which must not spoil the frame number.
    /// </summary>
    public static TheoryData<string, ScriptCommand> GoodLines => new()
    {
        { "1 press 540 960", new ScriptCommand(1, K.Press, 540, 960, null, 1) },
        { "0 move -10.5 2e3", new ScriptCommand(0, K.Move, -10.5f, 2000, null, 1) },
        { "12 release .5 1080.", new ScriptCommand(12, K.Release, 0.5f, 1080, null, 1) },
        { "  7\tpress   1   2  ", new ScriptCommand(7, K.Press, 1, 2, null, 1) },
        { "8 PRESS 3 4", new ScriptCommand(8, K.Press, 3, 4, null, 1) },
        { "9 press -0 1E-3", new ScriptCommand(9, K.Press, -0f, 0.001f, null, 1) },
        { "3 click ShootButton", new ScriptCommand(3, K.Click, 0, 0, "ShootButton", 1) },
        { "3 click Btn#2", new ScriptCommand(3, K.Click, 0, 0, "Btn#2", 1) },
        { "3 click Play # start the game", new ScriptCommand(3, K.Click, 0, 0, "Play", 1) },
        { "3 click Pause(Clone)", new ScriptCommand(3, K.Click, 0, 0, "Pause(Clone)", 1) },
        { "4 key back", new ScriptCommand(4, K.KeyBack, 0, 0, null, 1) },
        { "4 KEY BACK", new ScriptCommand(4, K.KeyBack, 0, 0, null, 1) },
        { "4 keydown left", new ScriptCommand(4, K.KeyDown, 0, 0, "left", 1) },
        { "4 keyup RIGHT", new ScriptCommand(4, K.KeyUp, 0, 0, "right", 1) },
        { "4 key space", new ScriptCommand(4, K.KeyTap, 0, 0, "space", 1) },
        { "4 key f11 # fullscreen", new ScriptCommand(4, K.KeyTap, 0, 0, "f11", 1) },
        { "4 KeyDown Left_Alt", new ScriptCommand(4, K.KeyDown, 0, 0, "left_alt", 1) },
        { "4 key kp_enter", new ScriptCommand(4, K.KeyTap, 0, 0, "kp_enter", 1) },
        { "4 keydown pause", new ScriptCommand(4, K.KeyDown, 0, 0, "pause", 1) },
        { "4 key escape", new ScriptCommand(4, K.KeyTap, 0, 0, "escape", 1) },
        { "4 key zero", new ScriptCommand(4, K.KeyTap, 0, 0, "zero", 1) },
        { "5 focus lost", new ScriptCommand(5, K.FocusLost, 0, 0, null, 1) },
        { "5 focus gained", new ScriptCommand(5, K.FocusGained, 0, 0, null, 1) },
        { "6 background", new ScriptCommand(6, K.Background, 0, 0, null, 1) },
        { "6 foreground", new ScriptCommand(6, K.Foreground, 0, 0, null, 1) },
        { "7 quit", new ScriptCommand(7, K.Quit, 0, 0, null, 1) },
        { "007 quit", new ScriptCommand(7, K.Quit, 0, 0, null, 1) },
        { "2147483647 quit # bye", new ScriptCommand(2147483647, K.Quit, 0, 0, null, 1) },
        { "\uFEFF1 quit", new ScriptCommand(1, K.Quit, 0, 0, null, 1) },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Parse_ReadsAGoodLine(string _line, ScriptCommand _expected)
    {
        var result = InputScript.Parse(_line);
        // Passing the error as the message makes a failing row show the parser's own reason.
        Assert.True(result.Ok, result.Error);
        var command = Assert.Single(result.Commands);
        // The two commands are separate instances, so this needs ScriptCommand to compare by
        // value; it covers the kind, position, name and line in one go.
        Assert.Equal(_expected, command);
    }

    /// <summary>
    /// Some rows sit on a limit: 99999999999 is past the int maximum of 2147483647, and 1e39 is
    /// past the float maximum of about 3.4e38, so it must not slip through as infinity. "back" can
    /// be tapped with key but not held, so "keydown back" counts as an unknown key. Each fragment
    /// is only part of the message, which leaves room to reword the rest.
    /// </summary>
    [Theory]
    [InlineData("press 1 2", "expected a frame number")]
    [InlineData("-1 press 1 2", "expected a frame number")]
    [InlineData("+1 press 1 2", "expected a frame number")]
    [InlineData("1.5 quit", "expected a frame number")]
    [InlineData("99999999999 quit", "too large")]
    [InlineData("5", "nothing after the frame number")]
    [InlineData("5 # quit", "nothing after the frame number")]
    [InlineData("5 jump", "unknown command 'jump'")]
    [InlineData("5 press 1", "expected 'press X Y'")]
    [InlineData("5 press", "expected 'press X Y'")]
    [InlineData("5 move 1 2 3", "expected 'move X Y'")]
    [InlineData("5 release 1 2 3", "expected 'release X Y'")]
    [InlineData("5 press 1,5 2", "use '.' for decimals")]
    [InlineData("5 press 1,000 2", "not a number for X")]
    [InlineData("5 press 1 y", "not a number for Y")]
    [InlineData("5 move NaN 2", "not a number for X")]
    [InlineData("5 move 1 Infinity", "not a number for Y")]
    [InlineData("5 release 1e39 0", "not a number for X")]
    [InlineData("5 press 0x10 0", "not a number for X")]
    [InlineData("5 click", "expected 'click NAME'")]
    [InlineData("5 click Two Words", "expected 'click NAME'")]
    [InlineData("5 click A\u0001B", "expected 'click NAME'")]
    [InlineData("5 key", "expected 'key NAME'")]
    [InlineData("5 key homer", "unknown key 'homer'")]
    [InlineData("5 key back now", "expected 'key NAME'")]
    [InlineData("5 keydown", "expected 'keydown NAME'")]
    [InlineData("5 keyup left right", "expected 'keyup NAME'")]
    [InlineData("5 keydown leftt", "unknown key 'leftt'")]
    [InlineData("5 keydown back", "unknown key 'back'")]
    [InlineData("5 keyup key_left", "unknown key 'key_left'")]
    [InlineData("5 focus", "expected 'focus lost' or 'focus gained'")]
    [InlineData("5 focus maybe", "expected 'focus lost' or 'focus gained'")]
    [InlineData("5 focus lost now", "expected 'focus lost' or 'focus gained'")]
    [InlineData("5 quit now", "expected 'quit' with nothing after it")]
    [InlineData("5 background 1", "expected 'background' with nothing after it")]
    [InlineData("5 foreground x", "expected 'foreground' with nothing after it")]
    [InlineData("\u0001\u0002garbage", "expected a frame number")]
    public void Parse_RejectsABadLine_NamingItsLineNumber(string _line, string _fragment)
    {
        var result = InputScript.Parse("# a comment\n\n" + _line + "\n9 quit\n");
        Assert.False(result.Ok);
        Assert.Empty(result.Commands);
        Assert.StartsWith("line 3: ", result.Error);
        Assert.Contains(_fragment, result.Error);
    }

    [Fact]
    public void Parse_ReportsTheFirstBadLine()
    {
        var result = InputScript.Parse("1 quit\n2 nope\n3 worse\n");
        Assert.StartsWith("line 2: ", result.Error);
    }

    [Fact]
    public void Parse_KeepsABinaryLineReadableInTheMessage()
    {
        // The second line holds a NUL, a bell and the terminal sequence that clears the screen.
        // Quoted raw, they would act on the console that prints the error.
        var result = InputScript.Parse("1 quit\n1 \0\u0007\u001b[2J");
        Assert.StartsWith("line 2: ", result.Error);
        Assert.DoesNotContain(result.Error!, _c => char.IsControl(_c));
    }

    [Fact]
    public void Parse_SortsByFrame_KeepingTheWrittenOrderWithinAFrame()
    {
        // The five lines have frames 3, 1, 3, 1, 2, so the order by line becomes 2, 4, 5, 1, 3.
        // The sort has to be stable: a press and a release in the same frame would otherwise be
        // able to change places.
        var result = InputScript.Parse("3 press 1 1\n1 move 2 2\n3 release 3 3\n1 quit\n2 key back\n");
        Assert.True(result.Ok, result.Error);
        Assert.Equal(new[] { (1, K.Move, 2), (1, K.Quit, 4), (2, K.KeyBack, 5), (3, K.Press, 1), (3, K.Release, 3) },
            result.Commands.Select(_c => (frame: _c.Frame, kind: _c.Kind, line: _c.Line)).ToArray());
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n\n")]
    [InlineData("# only a comment\n   # another\n\t\n")]
    public void Parse_AcceptsAScriptWithNoCommands(string _text)
    {
        // A script without commands is a success with an empty list, not an error.
        var result = InputScript.Parse(_text);
        Assert.True(result.Ok, result.Error);
        Assert.Empty(result.Commands);
    }

    [Theory]
    [InlineData("\r\n")]
    [InlineData("\r")]
    [InlineData("\n")]
    public void Parse_CountsLinesTheSame_WhateverTheLineEndings(string _eol)
    {
        Assert.Equal(2, InputScript.Parse($"1 quit{_eol}2 quit{_eol}").Commands.Count);
        Assert.StartsWith("line 3: ", InputScript.Parse($"1 quit{_eol}2 quit{_eol}bad{_eol}").Error);
    }

    [Fact]
    public void Parse_ReadsDecimalPoints_WhateverTheCulture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes the decimal point as a comma and uses the dot to group digits, so a
            // parser that followed the culture could read 0.5 as 5 and would accept 0,5.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var command = Assert.Single(InputScript.Parse("1 press 0.5 1.25").Commands);
            Assert.Equal(0.5f, command.X);
            Assert.Equal(1.25f, command.Y);
            Assert.False(InputScript.Parse("1 press 0,5 1").Ok);
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even when an assertion fails;
            // later tests on that thread would otherwise run in German.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Load_ReadsAFile_AndNamesItInAnError()
    {
        var folder = Path.Combine(Path.GetTempPath(), "twofold-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var good = Path.Combine(folder, "good.txt");
            File.WriteAllText(good, "# first game\n1 click Play\n30 press 540 300\n40 release 540 900\n");
            var loaded = InputScript.Load(good);
            Assert.True(loaded.Ok, loaded.Error);
            Assert.Equal(3, loaded.Commands.Count);

            var bad = Path.Combine(folder, "bad.txt");
            File.WriteAllText(bad, "1 quit\n2 press here\n");
            // The whole message is compared here: path, line number, the expected form and the
            // text found.
            Assert.Equal($"{bad}: line 2: expected 'press X Y', found 'press here'", InputScript.Load(bad).Error);

            // A missing file and a folder both come back as an error in the result, with no
            // exception for the caller to catch.
            var missing = InputScript.Load(Path.Combine(folder, "missing.txt"));
            Assert.Contains("does not exist", missing.Error);
            Assert.Contains("missing.txt", missing.Error);

            Assert.Contains("is a folder", InputScript.Load(folder).Error);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Queue_HandsOutEachCommandOnce_WhenItsFrameComes()
    {
        var queue = new ScriptQueue(InputScript.Parse("0 focus lost\n1 focus gained\n3 press 1 2\n3 release 1 2\n").Commands);

        // Due means at or before the given frame, so the first drain at frame 1 also returns the
        // command of frame 0.
        Assert.Equal(new[] { K.FocusLost, K.FocusGained }, Drain(queue, 1));
        Assert.Empty(Drain(queue, 2));
        Assert.Equal(new[] { K.Press, K.Release }, Drain(queue, 3));
        Assert.Empty(Drain(queue, 4));
        Assert.Equal(0, queue.Remaining);
    }

    [Fact]
    public void Queue_CatchesUpOnFramesItMissed()
    {
        // The lines are written in reverse and both frames lie before 10. One drain returns both,
        // sorted by frame: 2 first, then 5.
        var queue = new ScriptQueue(InputScript.Parse("5 quit\n2 key back\n").Commands);
        Assert.Equal(new[] { K.KeyBack, K.Quit }, Drain(queue, 10));
    }

    /// <summary>
    /// Takes commands until TryTakeDue returns false and lists their kinds in the order received.
    /// It uses the queue up as it goes, so a second call at the same frame returns nothing.
    /// </summary>
    static K[] Drain(ScriptQueue _queue, int _frame)
    {
        var kinds = new List<K>();
        while (_queue.TryTakeDue(_frame, out var c)) kinds.Add(c!.Kind);
        return kinds.ToArray();
    }
}
