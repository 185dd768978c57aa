/*
 * Tests the desktop executable's command line, partly in process and partly by running it. The
 * in-process tests call CommandLine.Parse and compare the settings or the error text. The others
 * start Desktop.dll from the test output folder with dotnet, then check the exit code, the output
 * and the files it wrote. Each child process gets a data folder under the temp path, has both
 * output streams drained while it runs, and must exit within 60 seconds. The class does not derive
 * from EngineTest, so the one test that feeds Input clears it itself.
 */
using System.Diagnostics;
using Desktop;
using Engine;

namespace Engine.Desktop.Tests;

public sealed class ExecutableTests
{
    /// <summary>
    /// The rows cover both ways to give a value, "--after 2.5" and "--frames=10". The empty row
    /// pins the defaults: no screenshot, 1 second, not headless.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--gallery", "--screenshot", "out.png", "--after", "2.5" }, "out.png", 2.5f, false)]
    [InlineData(new[] { "--headless", "--frames=10" }, null, 1f, true)]
    [InlineData(new string[0], null, 1f, false)]
    public void Options_parse_into_their_settings(string[] args, string? shot, float after, bool headless)
    {
        var c = CommandLine.Parse(args);
        Assert.Equal(shot, c.ScreenshotPath);
        Assert.Equal(after, c.ScreenshotAfter);
        Assert.Equal(headless, c.Headless);
    }

    /// <summary>
    /// Messages are matched by a fragment, so their wording may grow around it. A following word
    /// that starts with two dashes counts as a missing value ("--map --local-play"), while "-5" is
    /// taken as the value and then refused. Whole-number options also refuse "2.5" and "1e1".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option")]
    [InlineData(new[] { "--after" }, "needs a value")]
    [InlineData(new[] { "--after", "soon" }, "expects a number")]
    [InlineData(new[] { "--width", "-5" }, "expects a whole number")]
    [InlineData(new[] { "--gallery=yes" }, "takes no value")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "cannot be combined")]
    [InlineData(new[] { "--map", "meadow" }, "expects a whole number")]
    [InlineData(new[] { "--map", "2.5" }, "expects a whole number")]
    [InlineData(new[] { "--map", "1e1" }, "expects a whole number")]
    [InlineData(new[] { "--map", "--local-play" }, "--map needs a value")]
    [InlineData(new[] { "--screenshot", "--after", "2" }, "--screenshot needs a value")]
    [InlineData(new[] { "--frames", "3" }, "add --headless")]
    [InlineData(new[] { "--language", "fr" }, "expects one of en, ja")]
    [InlineData(new[] { "--win-after", "-1" }, "expects a number")]
    [InlineData(new[] { "--bots", "5" }, "expects a whole number")]
    [InlineData(new[] { "--server", "localhost" }, "HOST:PORT")]
    [InlineData(new[] { "--headless", "--frame-log", "f.csv" }, "cannot be combined")]
    [InlineData(new[] { "--frame-log" }, "needs a value")]
    [InlineData(new[] { "--race-script", "egg,fly" }, "unknown step 'fly'")]
    [InlineData(new[] { "--race-script", "wait" }, "needs a number of seconds")]
    [InlineData(new[] { "--race-script", "goal=3" }, "takes no value")]
    [InlineData(new[] { "--speed", "20" }, "expects a number")]
    [InlineData(new[] { "--headless", "--race-shot", "a.png" }, "cannot be combined")]
    public void Bad_options_are_refused_with_a_readable_message(string[] args, string message) =>
        Assert.Contains(message, Assert.Throws<ArgumentException>(() => CommandLine.Parse(args)).Message);

    [Fact]
    public void Help_lists_every_option_with_the_descriptions_in_one_column()
    {
        var lines = CommandLine.Help.Split('\n');
        Assert.Contains(lines, l => l.TrimStart().StartsWith("--screen NAME"));
        // Each line is "  --name VALUE", padding, two blanks, the description: the descriptions start in one column.
        var columns = lines.Select(l => l.IndexOf("  ", 2, StringComparison.Ordinal)).Select((i, n) => lines[n].Length - lines[n][i..].TrimStart().Length).Distinct();
        // A line's column is its length minus that of its description. For "  --map N    text" the
        // gap is found at 9 and the result is 17 - 4 = 13. The search starts at 2 to skip the
        // indent. A line without a gap makes the slice throw, so an empty line in the help fails
        // the test too.
        Assert.Single(columns);
    }

    /// <summary>
    /// These values are well formed, so Parse alone does not settle them; they are wrong only
    /// against the maps and screens that exist. That is why the whole executable is run.
    /// </summary>
    [Theory]
    [InlineData("--map", "9", "no map has the index 9")]
    [InlineData("--room-map", "9", "--room-map: no map has the index 9")]
    [InlineData("--screen", "nothing", "no screen is called 'nothing'")]
    public async Task Names_the_settings_do_not_have_stop_the_executable_with_the_choices(string option, string value, string message)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // ArgumentList passes each entry as one argument, so a path with blanks needs no quoting.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Desktop.dll"), option, value, "--headless" }) psi.ArgumentList.Add(a);
        psi.Environment["YOLKRUSH_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "yolkrush-args-data");
        using var p = Process.Start(psi)!;
        // Both reads must start before the wait: a child that fills an unread pipe blocks on
        // writing and would never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        // Code 2 tells refused settings apart from the 0 of a normal run.
        Assert.Equal(2, p.ExitCode);
        Assert.Contains(message, await stderr);
    }

    [Fact]
    public void Race_options_parse_into_their_settings()
    {
        // Mixes "--win-after=3.5" with blank-separated values to show that both forms work in one
        // command line.
        var c = CommandLine.Parse(new[] { "--local-play", "--map", "2", "--autorun", "--win-after=3.5", "--server", "127.0.0.1:5055", "--bots", "3", "--seed", "42" });
        Assert.True(c.LocalPlay);
        Assert.Equal(3, c.Bots);
        Assert.Equal(42, c.Seed);
        Assert.Equal(2, c.MapIndex);
        Assert.True(c.AutoRun);
        Assert.Equal(3.5f, c.WinAfter);
        Assert.Equal("127.0.0.1:5055", c.Server);
    }

    [Fact]
    public void Networked_race_development_options_parse_into_their_settings()
    {
        var c = CommandLine.Parse(new[] { "--headless", "--room-course", "--speed", "3", "--race-script", "egg,keep,fight,quit=1", "--race-report" });
        Assert.True(c.RoomCourse && c.RaceReport);
        Assert.Equal(3f, c.Speed);
        Assert.Equal("egg,keep,fight,quit=1", c.RaceScript);
        // The settings keep the script as plain text and RaceScriptDriver.Parse splits it. A step
        // without a number gets 0, and "quit=1" gets 1.
        Assert.Equal(new[] { ("egg", 0f), ("keep", 0f), ("fight", 0f), ("quit", 1f) }, RaceScriptDriver.Parse(c.RaceScript!));
        // Needs a second command line because --race-shot is refused together with --headless.
        var shots = CommandLine.Parse(new[] { "--race-shot", "race.png", "--race-shot-at", "4.5", "--results-shot", "results.png" });
        Assert.Equal(("race.png", 4.5f, "results.png"), (shots.RaceShot, shots.RaceShotAt, shots.ResultsShot));
    }

    [Fact]
    public void The_racer_keyboard_reads_every_bound_racer_key_from_the_engine_devices()
    {
        var keyboard = new EngineKeyboardState();
        foreach (var bindings in new[] { RacerKeyBindings.Player, RacerKeyBindings.DebugPlayer })
        foreach (var action in Enum.GetValues<RacerAction>())
        {
            var key = bindings.KeyOf(action);
            // Catches an action that was left without a key in either set of bindings.
            Assert.NotEqual(Key.None, key);
            // The empty frame releases the key from the round before, so a key used by two actions
            // still counts as newly pressed. The next two frames hold it: the first must report
            // held and pressed, the second held only.
            Input.BeginFrame(new InputFrame());
            Input.BeginFrame(new InputFrame { HeldKeys = { key } });
            Assert.True(bindings.IsHeld(keyboard, action) && bindings.WasPressed(keyboard, action), key.ToString());
            Input.BeginFrame(new InputFrame { HeldKeys = { key } });
            Assert.True(bindings.IsHeld(keyboard, action) && !bindings.WasPressed(keyboard, action), key.ToString());
        }
        // Input is static, so a key left held here would reach later tests.
        Input.Clear();
    }

    [Fact]
    public async Task The_executable_writes_a_gallery_screenshot_and_a_frame_log_and_exits()
    {
        // The unique name keeps runs at the same time from sharing files; the log takes the same
        // name with another extension.
        var shot = Path.Combine(Path.GetTempPath(), $"yolkrush-shot-{Guid.NewGuid():N}.png");
        var log = Path.ChangeExtension(shot, ".csv");
        var exe = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { exe, "--gallery", "--width", "640", "--height", "360", "--screenshot", shot, "--after", "0.3", "--fps", "--uncapped", "--frame-log", log })
            psi.ArgumentList.Add(a);
        psi.Environment["YOLKRUSH_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "yolkrush-shot-data");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        // The child's error output becomes the failure message.
        Assert.True(p.ExitCode == 0, await stderr);
        var png = File.ReadAllBytes(shot);
        File.Delete(shot);
        // A PNG starts with these bytes. Its width is a big-endian integer at offset 16, after the
        // 8-byte signature and the header chunk's 4-byte length and 4-byte type.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        Assert.Equal(640, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.True(png.Length > 20_000, $"a {png.Length}-byte picture is too plain for the gallery");

        // 0.3 s of fixed 1/60 s steps: one line a frame, numbered in order, every part measured.
        var lines = File.ReadAllLines(log);
        File.Delete(log);
        Assert.Equal(FrameTimeLog.HEADER, lines[0]);
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        // 0.3 s at 60 steps a second is 18 frames; the range leaves room for a few more or less
        // around the screenshot.
        Assert.InRange(rows.Count, 15, 20);
        var ic = System.Globalization.CultureInfo.InvariantCulture;
        Assert.Equal(Enumerable.Range(1, rows.Count), rows.Select(r => int.Parse(r[0], ic)));
        Assert.All(rows, r =>
        {
            // Columns 2 to 5 are times. The first must be positive and at least the sum of the
            // next two, with 0.01 of slack for rounded figures. Parsing uses the invariant culture
            // so a decimal point reads the same on every machine.
            var ms = r[2..6].Select(v => double.Parse(v, ic)).ToArray();
            Assert.True(ms[0] > 0 && ms.All(v => v >= 0) && ms[1] + ms[2] <= ms[0] + 0.01, string.Join(",", r));
            Assert.Equal(UIGallery.GalleryScene.NAME, r[6]);
        });
    }

    [Fact]
    public async Task Closing_the_window_quits_the_one_clean_way_stopping_the_embedded_server()
    {
        // A screenshot run closes its window when done, through the same exit as the window's close button.
        var shot = Path.Combine(Path.GetTempPath(), $"yolkrush-quit-{Guid.NewGuid():N}.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Desktop.dll"), "--width", "320", "--height", "180", "--screenshot", shot, "--after", "0.2" })
            psi.ArgumentList.Add(a);
        // A fresh data folder for each run, so nothing saved by an earlier one affects the start.
        psi.Environment["YOLKRUSH_DATA_DIR"] = Path.Combine(Path.GetTempPath(), $"yolkrush-quit-data-{Guid.NewGuid():N}");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        // Kept here, unlike in the other runs, because the shutdown lines are what the test looks
        // for.
        var stdout = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        File.Delete(shot);
        // Joining both streams lets the checks pass whichever one carries the lines, and shows
        // everything if the exit code is wrong.
        string output = await stdout + await stderr;
        Assert.True(p.ExitCode == 0, output);
        Assert.Contains("[http] stopped", output);
        Assert.Contains("[server] stopped", output);
    }
}
