/*
 * Kills a child process that writes settings without pause, then loads the file it left, six times
 * over on the same path. WriterRun starts the child and keeps the latest number it printed,
 * updated from the output callbacks while the test thread waits. After each kill the rest of the
 * output is read before the file is checked, because the last printed number is the lower bound
 * for the stored counter. The loaded counter then becomes the start value expected of the next
 * child.
 */
using System.Diagnostics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Platform.Tests.Settings;

/// <summary>A process killed in the middle of writing settings leaves a file that loads with the last
/// value it had set, or the one it was setting.</summary>
public class SettingsCrashTests
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_writer_killed_at_any_moment_leaves_the_old_or_the_new_value()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        // The fixed seed repeats the same kill targets; the exact moment of the kill still depends
        // on timing.
        var random = new Random(20261223);
        int expectedStart = 0;

        for (int round = 0; round < 6; round++)
        {
            var run = WriterRun.Start(path);
            try
            {
                Assert.True(run.WaitForStart(s_patience), "the writer did not start: " + run.Errors);
                Assert.Equal(expectedStart, run.StartValue);
                // Kill after a random number of confirmed writes: the child never pauses, so the kill
                // lands anywhere in its write cycle.
                int target = expectedStart + random.Next(1, 400);
                Assert.True(run.WaitForValue(target, s_patience), "the writer stopped early: " + run.Errors);
            }
            finally
            {
                run.Kill();
            }

            int confirmed = run.LastValue; // every line the child printed, read to the end of its output
            var log = new EngineLog(null, console: false);
            var loaded = new StoredSettings(path, log);
            // A torn file would be moved aside with a warning and load as defaults, so silence in
            // the log is part of the proof.
            Assert.DoesNotContain(log.Recent(), l => l.Contains("[Warning]", StringComparison.Ordinal));
            int counter = loaded.GetInt("counter");
            // The child may have stored a value and died before printing it. If 57 was the last
            // line, the file may hold 57 or 58, but 56 would be a lost write.
            Assert.InRange(counter, confirmed, confirmed + 1);
            // These two must survive every rewrite of the file, not only the counter that changes.
            Assert.Equal(7, loaded.GetInt("fixed"));
            Assert.Equal(0.1f, loaded.GetFloat("fixedf"));
            // Taken from the file and not from the output, as the next child continues from what
            // was stored.
            expectedStart = counter;
        }
    }

    private sealed class WriterRun
    {
        private readonly Process _process;
        private readonly ManualResetEventSlim _changed = new();
        private readonly TaskCompletionSource _eof = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly System.Text.StringBuilder _errors = new();
        /// <summary>
        /// -1 means no such line has arrived yet, so a start value of 0 can be told apart from
        /// silence.
        /// </summary>
        private int _last = -1;
        private int _start = -1;

        private WriterRun(Process p) => _process = p;

        public int StartValue => Volatile.Read(ref _start);
        public int LastValue => Volatile.Read(ref _last);
        public string Errors { get { lock (_errors) return _errors.ToString(); } }

        public static WriterRun Start(string settingsPath)
        {
            var p = new Process { StartInfo = WriterProcess.StartInfo(input: false, settingsPath) };
            var run = new WriterRun(p);
            p.OutputDataReceived += (_, e) => run.OnLine(e.Data);
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (run._errors) run._errors.AppendLine(e.Data); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return run;
        }

        private void OnLine(string? line)
        {
            // A null line marks the end of the output. It also wakes the waiter, so a child that
            // dies early is noticed without using up the whole patience.
            if (line is null) { _eof.TrySetResult(); _changed.Set(); return; }
            if (line.StartsWith("start ", StringComparison.Ordinal)) Volatile.Write(ref _start, int.Parse(line[6..]));
            else if (int.TryParse(line, out int v)) Volatile.Write(ref _last, v);
            else lock (_errors) _errors.AppendLine(line);
            _changed.Set();
        }

        public bool WaitForStart(TimeSpan patience) => WaitFor(() => StartValue >= 0, patience);
        public bool WaitForValue(int value, TimeSpan patience) => WaitFor(() => LastValue >= value, patience);

        private bool WaitFor(Func<bool> condition, TimeSpan patience)
        {
            var until = DateTime.UtcNow + patience;
            while (!condition())
            {
                // The condition is tested once more, since the wanted line may have come just
                // before the output ended.
                if (_eof.Task.IsCompleted || DateTime.UtcNow > until) return condition();
                _changed.Wait(TimeSpan.FromMilliseconds(50));
                // Reset comes before the next look at the condition. OnLine stores its value
                // before it signals, so a signal cleared here has its value seen by that look.
                _changed.Reset();
            }
            return true;
        }

        public void Kill()
        {
            // Kill throws this when the child has already exited, which is fine here because the
            // output still has to be drained.
            try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            _process.WaitForExit();
            // Lines printed before the kill may still sit in the pipe: read them all.
            _eof.Task.Wait(s_patience);
            _process.Dispose();
        }
    }
}
