using System.Globalization;

namespace Twofold.Desktop.Tests.Host;

/// <summary>The game's executable from launch to its first frame, as the start-up bench starts it.</summary>
public sealed class StartupTests : IClassFixture<OwnDisplay>
{
    readonly OwnDisplay _display;
    public StartupTests(OwnDisplay _ownDisplay) { _display = _ownDisplay; }

    /// <summary>
    /// The display is looked at on a worker from the start; a run that stops before its window (a script
    /// that is not there) waits for that look and ends with its own message and code, not in the driver.
    /// </summary>
    [OwnDisplayFact]
    public void A_run_that_stops_before_its_window_ends_with_its_own_message_while_the_display_was_being_looked_at()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (var i = 0; i < 3; i++)
            {
                var (code, _, stderr) = GameProcess.Run(_display.Environment, "--script", Path.Combine(dir, "missing.txt"), "--data-dir", dir);
                Assert.True(code == 2, $"exit code {code}: {stderr}");
                Assert.StartsWith("twofold: ", stderr);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The first frame is shown and said, the trace marks the way there in order, and the window keeps the
    /// multisampling the renderer and the setting decide; on a software renderer it is opened once.
    /// </summary>
    [OwnDisplayTheory]
    [InlineData(null)]
    [InlineData("on")]
    [InlineData("off")]
    public void The_first_frame_shows_with_the_multisampling_decided_for_it_in_one_window_on_a_software_renderer(string? _msaa)
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, stdout, stderr) = GameProcess.Run(new Dictionary<string, string?>(_display.Environment)
            {
                ["TWOFOLD_FIRST_FRAME_EXIT"] = "1",
                ["TWOFOLD_STARTUP_TRACE"] = "1",
                [GpuInfo.msaaVariable] = _msaa,
            }, "--window", "360x640", "--data-dir", dir, "--ads", "off");
            Assert.True(code == 0, stderr);
            Assert.Contains("first_frame", stdout.Split('\n', StringSplitOptions.TrimEntries));

            var marks = stderr.Split('\n', StringSplitOptions.TrimEntries)
                .Where(_l => _l.StartsWith("startup ", StringComparison.Ordinal))
                .Select(_l => _l.Split(' '))
                .Select(_f => (name: _f[1], ms: double.Parse(_f[2], CultureInfo.InvariantCulture)))
                .ToList();
            var names = marks.Select(_m => _m.name).ToList();
            var order = new[] { "main", "probe", "initwindow", "scene", "renderer", "drawn", "presented" };
            var at = order.Select(_n => marks.First(_m => _m.name == _n).ms).ToArray();
            for (var i = 1; i < at.Length; i++) Assert.True(at[i] >= at[i - 1], $"{order[i]} came before {order[i - 1]}");

            var line = Directory.GetFiles(Path.Combine(dir, "logs")).SelectMany(File.ReadAllLines).Single(_l => _l.Contains("OpenGL renderer: "));
            var renderer = line[(line.IndexOf("OpenGL renderer: ", StringComparison.Ordinal) + "OpenGL renderer: ".Length)..line.LastIndexOf(',')];
            Assert.EndsWith(GpuInfo.WantsMsaa(renderer, _msaa) ? ", 4x MSAA" : ", no MSAA", line);
            // Where the display's look could not read a GPU's name the window may be made again with
            // MSAA; a software renderer's window is opened once, whatever the setting.
            Assert.Single(names, "initwindow");
            if (GpuInfo.IsSoftware(renderer)) Assert.DoesNotContain("msaa-window", names);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
