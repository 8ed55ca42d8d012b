namespace Twofold.Game.Tests;

public sealed class HeadlessRunnerTests
{
    static (int code, string stdout, string stderr) Run(params string[] _args)
    {
        var parsed = LaunchOptions.Parse(_args);
        Assert.True(parsed.ok, parsed.error);
        var o = new StringWriter();
        var e = new StringWriter();
        var code = HeadlessRunner.Run(parsed.options!, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void TheSameSeedAndScript_GiveTheSameStateDump_ByteForByte()
    {
        var script = Path.GetTempFileName();
        File.WriteAllText(script, """
            # aim left, shoot, then shoot twice more
            40 press 540 300
            45 move 420 300
            50 release 420 300
            120 press 540 300
            121 release 540 300
            200 press 600 300
            210 move 900 300
            215 release 900 300
            """);
        var dumps = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
            var (code, stdout, stderr) = Run("--headless", "--frames", "400", "--seed", "42", "--data-dir", dir, "--script", script, "--state", "-", "--ads", "off");
            Assert.Equal(0, code);
            Assert.Equal("", stderr);
            dumps.Add(stdout);
            Directory.Delete(dir, true);
        }
        File.Delete(script);
        Assert.Equal(dumps[0], dumps[1]);
        Assert.Contains("\"cubes\"", dumps[0]);
    }

    [Fact]
    public void AMalformedScript_IsRejected_WithItsLineNumber()
    {
        var script = Path.GetTempFileName();
        File.WriteAllText(script, "10 press 1 2\n11 jump\n");
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        var (code, _, stderr) = Run("--headless", "--frames", "5", "--data-dir", dir, "--script", script);
        File.Delete(script);
        Assert.Equal(2, code);
        Assert.Contains("line 2", stderr);
    }
}
