/*
 * Runs the built game as a child process and judges it from outside, by exit code, output and the
 * files it leaves. Each test starts a GameProcess with its arguments and the temporary folder,
 * waits for the end, and then reads Output or Errors. The game keeps its logs and saves under
 * "data" in that folder and its settings under "config". GameProcess collects both output streams
 * on background threads, so its text buffers are shared under a lock, and Started tells a test
 * when the game is ready for a signal.
 */
using System.Diagnostics;
using System.Text;
using Deepwake.Engine;
using Deepwake.Engine.Backends.MonoGame;
using Deepwake.Engine.Services;

namespace Deepwake.Game.Tests;

/// <summary>The built game started as a player starts it: a child process with a data folder of its own.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a
    /// folder.
    /// </summary>
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("deepwake-tests-");

    private string DataFolder => Path.Combine(_root.FullName, "data");

    public void Dispose() => _root.Delete(recursive: true);

    /// <summary>
    /// Bad arguments end with code 2, a missing display with code 1. The second case relies on
    /// GameProcess removing the display variables, or it would open a window on a desktop.
    /// </summary>
    [Theory]
    [InlineData("--scene 9 --headless --frames 1", 2, "There is no scene 9: the build list has 0 Home menu, 1 Hub")]
    [InlineData("--windowed", 1, MonoGameHost.NoDisplayMessage)]
    public void A_start_refused_at_once_leaves_the_previous_logs_as_they_were(string arguments, int exitCode, string message)
    {
        Directory.CreateDirectory(DataFolder);
        var log = Path.Combine(DataFolder, FileLogSink.FileName);
        var previous = Path.Combine(DataFolder, FileLogSink.PreviousFileName);
        // Both files hold known text, so a start that rotated or opened the logs before refusing
        // would show up as a change.
        File.WriteAllText(log, "the last run");
        File.WriteAllText(previous, "the run before");

        using var game = new GameProcess(arguments, _root.FullName);
        game.WaitForExit();

        Assert.Equal(exitCode, game.Process.ExitCode);
        Assert.Contains(message, game.Errors);
        Assert.Equal("the last run", File.ReadAllText(log));
        Assert.Equal("the run before", File.ReadAllText(previous));
    }

    [Fact]
    public void Sigterm_ends_the_game_like_closing_the_window_and_the_settings_are_saved()
    {
        // A temporary file that a killed save left behind: the next start removes it.
        Directory.CreateDirectory(DataFolder);
        var stale = Path.Combine(DataFolder, "SavedWeapons.json.abcdefghijkl" + SafeFile.TempSuffix);
        File.WriteAllText(stale, "{\"SavedEnvan");

        // Far more frames than can run within the time limits, so only the signal can end the
        // game.
        using var game = new GameProcess("--headless --frames 100000000", _root.FullName);
        // A signal sent before the game listens for it would kill the process outright instead of
        // letting it quit.
        Assert.True(game.Started.Wait(TimeSpan.FromSeconds(60)), "the game did not start");
        Process.Start("kill", ["-TERM", game.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        game.WaitForExit();

        // Zero means the game left by its normal path; a process killed by the signal reports a
        // different code.
        Assert.Equal(0, game.Process.ExitCode);
        Assert.Contains("SIGTERM: quitting.", game.Output);
        Assert.True(File.Exists(Path.Combine(_root.FullName, "config", SettingsStore.FileName)));
        Assert.False(File.Exists(stale));
    }

    [Fact]
    public void With_autoplay_a_headless_seeded_level_is_cleared_its_portal_entered_and_the_next_level_started()
    {
        using var game = new GameProcess("--scene 2 --seed 5 --autoplay --headless --frames 7200", _root.FullName);
        game.WaitForExit();

        Assert.Equal(0, game.Process.ExitCode);
        var lines = game.Output.Split('\n', StringSplitOptions.TrimEntries);
        var clear = Array.FindIndex(lines, l => l.EndsWith("LEVEL CLEAR", StringComparison.Ordinal));
        // The search starts after the clear line, so the order is part of the check. If no clear
        // line was found, the index is -1 and the search starts at 0 without throwing; the
        // assertion below then fails with its message.
        var swallowed = Array.FindIndex(lines, clear + 1, l => l.Contains("The whale swallows the diver: on to scene ", StringComparison.Ordinal));
        Assert.True(clear >= 0 && swallowed > clear, "the level was not cleared and left by its portal");
        // Takes the number from the end of the line: "on to scene 3." gives "3".
        var next = lines[swallowed].Split("on to scene ")[1].TrimEnd('.');
        Assert.NotEqual("2", next);
        // Only looks at lines after the portal, so the start of the first level cannot satisfy it.
        Assert.Contains(lines[(swallowed + 1)..], l => l.StartsWith($"[info] Scene {next} ", StringComparison.Ordinal) && l.Contains(" active after ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.DoesNotContain("[error]", game.Errors);
    }

    /// <summary>The game run through the test's own runtime, with no display, its output collected.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly StringBuilder _output = new();
        private readonly StringBuilder _errors = new();

        public GameProcess(string arguments, string dataDir)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Deepwake.dll"));
            // Splitting at spaces means a single argument cannot contain one; the data folder is
            // added separately below, so its path may.
            foreach (var argument in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                start.ArgumentList.Add(argument);
            }

            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataDir);
            // Without the display variables a windowed start finds no display, even on a desktop.
            // Removing the data folder variable keeps a value from the surrounding environment out
            // of the test.
            foreach (var name in (string[])["DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER", DataPaths.DataDirVariable])
            {
                start.Environment.Remove(name);
            }

            Process = new Process { StartInfo = start };
            Process.OutputDataReceived += (_, e) => Collect(_output, e.Data, isOutput: true);
            Process.ErrorDataReceived += (_, e) => Collect(_errors, e.Data, isOutput: false);
            Process.Start();
            // Both streams are read as they arrive; a pipe that nobody empties would fill up and
            // block the game.
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public Process Process { get; }

        /// <summary>Set once the game has logged its start, after it began listening for signals.</summary>
        public ManualResetEventSlim Started { get; } = new();

        public string Output
        {
            get
            {
                lock (_output)
                {
                    return _output.ToString();
                }
            }
        }

        public string Errors
        {
            get
            {
                lock (_errors)
                {
                    return _errors.ToString();
                }
            }
        }

        public void WaitForExit()
        {
            Assert.True(Process.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
            // The wait with a time limit can return while output is still being delivered. This
            // overload also waits for both streams to end, so Output and Errors are complete
            // afterwards.
            Process.WaitForExit(); // the rest of its output
        }

        public void Dispose()
        {
            // Reached with a live process when a test fails early; without the kill the game would
            // run on after the test.
            if (!Process.HasExited)
            {
                Process.Kill();
            }

            Process.Dispose();
            Started.Dispose();
        }

        private void Collect(StringBuilder text, string? line, bool isOutput)
        {
            // A null line marks the end of the stream.
            if (line is null)
            {
                return;
            }

            lock (text)
            {
                text.AppendLine(line);
            }

            // Set after the line is stored, so a test that wakes up here already finds it in
            // Output.
            if (isOutput && line.Contains("Deepwake starting", StringComparison.Ordinal))
            {
                Started.Set();
            }
        }
    }
}
