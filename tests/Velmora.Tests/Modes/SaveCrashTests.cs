/*
 * Tests that saved progress survives a sudden kill by running this test assembly as a child
 * program, SaveCrashHost, which saves rising numbers and prints each round it completes. Four
 * workers run side by side, each with its own folder that it keeps across its kills, so each child
 * starts from what the last one left. RunAndKill starts and kills a child and returns the numbers
 * it printed; the worker carries the highest completed round forward, and CheckFiles compares the
 * files with it.
 */
using System.Diagnostics;
using System.Text.Json;
using Velmora.Engine;
using Xunit.Abstractions;

namespace Velmora.Tests.Modes;

/// <summary>
/// Kills a program that saves progress in a loop (SIGKILL, at random moments) over and over, and checks after
/// every kill that each file it writes still parses and that nothing older than the last completed save is lost.
/// </summary>
public class SaveCrashTests(ITestOutputHelper output)
{
    /// <summary>
    /// Shared out among the four workers, this makes 50 kills in a row on each folder.
    /// </summary>
    const int Kills = 200;
    const int Workers = 4;
    // half the kills count from the start (the first round, with its warm-up, is slow), half from the first round saved
    const int MaxDelayFromStartMs = 150;
    /// <summary>
    /// The upper bound of Random.Next is exclusive, so the delays run from 0 to 49 ms here and from
    /// 0 to 149 ms above.
    /// </summary>
    const int MaxDelayFromFirstSaveMs = 50;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void Progress_survives_being_killed_at_any_moment_while_saving()
    {
        // The seed is printed so that the delays of a failed run can be repeated; the exact moment
        // of each kill still depends on the machine.
        var seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var clock = Stopwatch.StartNew();
        // Each kill number belongs to one worker, so the workers write separate entries and need
        // no lock.
        var savedPerKill = new int[Kills];
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, worker =>
        {
            var folder = Directory.CreateTempSubdirectory("velmora-crash-").FullName;
            try
            {
                var random = new Random(seed + worker);
                var completed = 0;
                for (var k = worker; k < Kills; k += Workers)
                {
                    // Kill numbers go up by 4, so a worker keeps its parity: workers 0 and 2 count
                    // from the start, 1 and 3 from the first saved round.
                    var afterFirstSave = k % 2 == 1;
                    var delay = random.Next(afterFirstSave ? MaxDelayFromFirstSaveMs : MaxDelayFromStartMs);
                    var (ready, saved) = RunAndKill(folder, afterFirstSave, delay);
                    // A start above completed is fine: a child killed after writing round 8 but
                    // before printing it leaves completed at 7, and the next starts from 8. A
                    // start below it means a finished save was lost.
                    Assert.True(ready >= completed, $"kill {k}: the program started from {ready}, but {completed} had been saved");
                    // A child killed before its first full round returns -1, and the maximum then
                    // keeps the earlier value.
                    completed = Math.Max(completed, saved);
                    savedPerKill[k] = saved < 0 ? 0 : saved - ready;
                    CheckFiles(folder, completed, k);
                }
            }
            finally
            {
                Directory.Delete(folder, true);
            }
        });
        output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:F1} s; rounds completed before a kill: " +
                         $"min {savedPerKill.Min()}, mean {savedPerKill.Average():F1}, max {savedPerKill.Max()}");
    }

    /// <summary>
    /// Starts the saving program, kills it some milliseconds after it is ready (or after its first round saved), and
    /// returns the progress it started from and the last round it completed (-1 for none).
    /// </summary>
    internal static (int ready, int saved) RunAndKill(string folder, bool afterFirstSave, int delayMs, string command = SaveCrashHost.Command)
    {
        // Uses the dotnet host named by this variable if that file exists, or else the one found
        // on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(SaveCrashHost).Assembly.Location);
        start.ArgumentList.Add(command);
        start.ArgumentList.Add(folder);
        using var process = Process.Start(start)!;
        var lines = new List<string>();
        var readyLine = new TaskCompletionSource();
        // Reading on a separate task keeps the child from blocking on a full pipe while this
        // thread waits and sleeps.
        var reader = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lock (lines) lines.Add(line);
                if (line.StartsWith(afterFirstSave ? "saved " : "ready ")) readyLine.TrySetResult();
            }
            // The end of output also releases the wait, so a child that dies early is reported at
            // once, with its output, and not after the full Patience.
            readyLine.TrySetResult();
        });
        if (!readyLine.Task.Wait(Patience))
        {
            process.Kill();
            Assert.Fail("the saving program did not start");
        }
        Thread.Sleep(delayMs);
        process.Kill(); // SIGKILL: no handler, no flush, no finally runs in the child
        process.WaitForExit();
        // The list is read without a lock below, which is allowed because the reader has finished
        // by then; it also ensures that the last printed round is in the list.
        Assert.True(reader.Wait(Patience), "the saving program's output did not end");

        var ready = -1;
        var saved = -1;
        // Later lines overwrite earlier ones, so saved ends as the last round printed.
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            if (parts[0] == "ready") ready = int.Parse(parts[1]);
            else if (parts[0] == "saved") saved = int.Parse(parts[1]);
        }
        Assert.True(ready >= 0, "the saving program reported no start:\n" + string.Join("\n", lines));
        return (ready, saved);
    }

    static void CheckFiles(string folder, int completed, int kill)
    {
        string Where(string what) => $"kill {kill}: {what}; files: " + string.Join(", ", Directory.GetFiles(folder).Select(f => $"{Path.GetFileName(f)} ({new FileInfo(f).Length})"))
            + " prefs: " + AtomicFile.ReadAllTextOrNull(Path.Combine(folder, PreferenceStore.FileName));
        foreach (var path in Directory.GetFiles(folder))
        {
            var name = Path.GetFileName(path);
            Assert.DoesNotContain(".broken-", name);
            if (name.EndsWith(AtomicFile.TempSuffix)) continue; // a write that was cut short
            var bytes = File.ReadAllBytes(path);
            // The part before the first dot picks the format. A file that does not parse throws
            // and so fails the test, and an unknown name gives null, which the assert below
            // reports.
            var record = name.Split('.')[0] switch
            {
                "sagaProgression" => (object)XmlRecord.Deserialize<SagaProgressionSave>(bytes),
                "endlessProgression" => XmlRecord.Deserialize<EndlessProgressionSave>(bytes),
                "puzzleProgression" => XmlRecord.Deserialize<PuzzleProgressionSave>(bytes),
                "endlessRunState" => XmlRecord.Deserialize<EndlessRunStateSave>(bytes),
                "preferences" => JsonDocument.Parse(bytes),
                _ => null,
            };
            Assert.True(record is not null, Where($"unexpected file {name}"));
        }

        // These read through the same loading code as the game's records. A missing record counts
        // as 0, which passes as long as no round has been completed.
        int Level() => RecordFile.Load<SagaProgressionSave>(Path.Combine(folder, "sagaProgression.dat")).record?.currentLevel ?? 0;
        int Points() => RecordFile.Load<EndlessProgressionSave>(Path.Combine(folder, "endlessProgression.dat")).record?.points ?? 0;
        int RunPoints() => RecordFile.Load<EndlessRunStateSave>(Path.Combine(folder, "endlessRunState.dat")).record?.runPoints ?? 0;
        int Preference() => new PreferenceStore(folder).GetInt(SaveCrashHost.ProgressKey);
        // The values may be above completed, since the round cut short can have written some files
        // already: after 7 completed rounds a file may hold 7 or 8, but not 6.
        Assert.True(Level() >= completed, Where($"saga level {Level()} < {completed}"));
        Assert.True(Points() >= completed, Where($"points {Points()} < {completed}"));
        Assert.True(RunPoints() >= completed, Where($"run points {RunPoints()} < {completed}"));
        Assert.True(Preference() >= completed, Where($"preference {Preference()} < {completed}"));
    }
}
