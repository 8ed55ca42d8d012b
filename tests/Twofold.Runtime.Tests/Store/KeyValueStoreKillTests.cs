/*
 * Builds a small program that saves in an endless loop, then starts and kills it twelve times on
 * one shared data folder. The program reports after its first finished save, the test waits a
 * short varied time and kills it, then opens the folder with its own store. The counter, the half
 * and the text must all belong to the same save, and the counter must have grown since the round
 * before.
 */
using System.Diagnostics;

namespace Twofold.Runtime.Tests.Store;

/// <summary>
/// Kills a real process in the middle of its save loop, again and again, and checks what it left.
/// The saving process is a small program built from source at test time; it loads the runtime by path.
/// Its text value is large so that each write takes long enough for many kills to land inside one:
/// a store that wrote prefs.json in place fails this test at once.
/// </summary>
public sealed class KeyValueStoreKillTests
{
    /// <summary>
    /// The child gets the runtime's path and the data folder as arguments and reaches the store by
    /// reflection. It continues from the stored counter, so each round builds on what the last kill
    /// left. It prints "saving" only after the first Save has returned, which guarantees the parent
    /// at least one new whole save. Renaming a store method or changing its parameters breaks the
    /// child when it runs, not when the tests are compiled.
    /// </summary>
    const string _childSource = """
        #:property PublishAot=false
        #:property NoWarn=IL2026;IL2072;IL2075
        using System.Reflection;

        var runtime = Assembly.LoadFrom(args[0]);
        var logType = runtime.GetType("Twofold.Runtime.Log", true)!;
        var storeType = runtime.GetType("Twofold.Runtime.KeyValueStore", true)!;
        var log = Activator.CreateInstance(logType, new object?[] { null, false })!;
        var store = Activator.CreateInstance(storeType, new object?[] { args[1], log })!;
        var getInt = storeType.GetMethod("GetInt")!;
        var setInt = storeType.GetMethod("SetInt")!;
        var setFloat = storeType.GetMethod("SetFloat")!;
        var setString = storeType.GetMethod("SetString")!;
        var save = storeType.GetMethod("Save")!;

        var n = (int)getInt.Invoke(store, new object[] { "counter", 0 })!;
        var first = true;
        while (true)
        {
            n++;
            setInt.Invoke(store, new object[] { "counter", n });
            setFloat.Invoke(store, new object[] { "half", n / 2f });
            setString.Invoke(store, new object[] { "text", string.Concat(Enumerable.Repeat(n + ";", 200_000)) });
            save.Invoke(store, null);
            if (first) { Console.WriteLine("saving"); Console.Out.Flush(); first = false; }
        }
        """;

    /// <summary>
    /// Must build the same text as the child does: for 12 it is "12;" repeated 200,000 times, or
    /// 600,000 characters.
    /// </summary>
    static string Text(int _n) => string.Concat(Enumerable.Repeat(_n + ";", 200_000));

    /// <summary>
    /// Prefers the host named by the environment; when the variable is unset or empty, "dotnet" is
    /// looked up on the path.
    /// </summary>
    static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    static async Task<(int code, string output)> Run(string _file, params string[] _args)
    {
        var info = new ProcessStartInfo(_file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in _args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both streams are read while the process runs. Waiting for the exit first could hang,
        // because a child blocks once a pipe that nobody empties is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException) { p.Kill(true); return (-1, "timed out"); }
        return (p.ExitCode, await stdout + await stderr);
    }

    [Fact]
    public async Task Save_LeavesAReadableFile_WhenTheProcessIsKilledMidLoop()
    {
        using var folder = new TempFolder();
        var build = Path.Combine(folder.Path, "child");
        Directory.CreateDirectory(build);
        var source = Path.Combine(build, "savechild.cs");
        File.WriteAllText(source, _childSource);
        var (code, output) = await Run(Dotnet, "build", source, "-o", Path.Combine(build, "out"), "-nologo", "-v", "q");
        Assert.True(code == 0, "could not build the saving process:\n" + output);
        // The assembly takes its name from the source file, so this has to change together with
        // savechild.cs.
        var child = Path.Combine(build, "out", "savechild.dll");
        var runtime = typeof(KeyValueStore).Assembly.Location;
        var data = Path.Combine(folder.Path, "data");

        // A fixed seed gives the same pauses on each run, though the step a kill lands on still
        // depends on the machine.
        var random = new Random(7);
        var last = 0;
        for (var round = 0; round < 12; round++)
        {
            var info = new ProcessStartInfo(Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(child);
            info.ArgumentList.Add(runtime);
            info.ArgumentList.Add(data);
            using (var p = Process.Start(info)!)
            {
                var errors = p.StandardError.ReadToEndAsync();
                // Waits for the first finished save. The line is null when the child ends without
                // printing, and the branch below then reports its error output.
                var line = await p.StandardOutput.ReadLineAsync();
                if (line != "saving")
                {
                    if (!p.WaitForExit(TimeSpan.FromSeconds(30))) p.Kill(true);
                    Assert.Fail($"round {round}: the saving process said '{line}' {await errors}");
                }
                // Varied pauses so the kills land on different steps of a save.
                await Task.Delay(random.Next(0, 60));
                p.Kill(true);
                // Kill only asks for the end; waiting makes sure the child no longer writes or
                // holds files when the store opens the folder.
                await p.WaitForExitAsync();
            }

            var log = new Log();
            var store = new KeyValueStore(data, log);
            Assert.Null(store.LoadMessage);
            // A missing main file is replaced by the backup with only a warning, so this also
            // rules out a moment in which no main file exists.
            Assert.DoesNotContain(log.Entries, _e => _e.Level != LogLevel.Info);
            var n = store.GetInt("counter", 0);
            // If the last round left 5, the child saves 6 before it reports, so anything not above
            // 5 means a finished save was lost.
            Assert.True(n > last, $"round {round}: counter {n} after {last}");
            Assert.Equal(n / 2f, store.GetFloat("half", -1));
            Assert.Equal(Text(n), store.GetString("text", ""));
            Assert.Empty(Directory.GetFiles(data, "*" + KeyValueStore.corruptInfix + "*"));
            last = n;
        }
    }
}
