using System.Diagnostics;
using System.Globalization;

namespace TileBlast.Tests.Player;

/// <summary>
/// A child process saves the player record in a loop and is killed at random moments; every restart must read a
/// complete record, the last one saved or the one before it.
/// </summary>
public sealed class SaveCrashTests
{
    private static string Probe => Path.Combine(AppContext.BaseDirectory, "SaveCrashProbe.dll");

    [Fact]
    public void EveryRestartAfterAKillReadsACompleteRecentRecord()
    {
        var dir = Directory.CreateTempSubdirectory("savecrash");
        var random = new Random(20260301);
        var watch = Stopwatch.StartNew();
        try
        {
            int lastSaved = 0, lastStarted = 0, kills = 0, midWrite = 0;
            for (var run = 0; run <= 50; run++)
            {
                var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                psi.ArgumentList.Add(Probe);
                psi.ArgumentList.Add(dir.FullName);
                using var p = Process.Start(psi)!;
                var lines = new List<string>();
                var loadedSeen = new ManualResetEventSlim();
                var savedSeen = new ManualResetEventSlim();
                p.OutputDataReceived += (_, e) =>
                {
                    if (e.Data is null) return;
                    lock (lines) lines.Add(e.Data);
                    if (e.Data.StartsWith("loaded", StringComparison.Ordinal)) loadedSeen.Set();
                    else if (e.Data.StartsWith("saved ", StringComparison.Ordinal)) savedSeen.Set();
                };
                p.BeginOutputReadLine();
                if (!loadedSeen.Wait(TimeSpan.FromSeconds(20)))
                {
                    p.Kill();
                    Assert.Fail("the probe did not start: " + p.StandardError.ReadToEnd());
                }

                string loaded;
                lock (lines) loaded = lines.First(l => l.StartsWith("loaded", StringComparison.Ordinal));
                var parts = loaded.Split(' ');
                var value = int.Parse(parts[1], CultureInfo.InvariantCulture);
                Assert.Equal("complete", parts[2]);
                Assert.InRange(value, Math.Max(0, lastSaved - 1), lastStarted);
                if (value == lastStarted && lastStarted > lastSaved) midWrite++;
                if (run == 50) { p.Kill(); p.WaitForExit(); break; }

                // Each run saves at least once before the kill, however slow the machine is, so the runs always
                // move the record on; the kill then falls at a random moment of the saves that follow.
                savedSeen.Wait(TimeSpan.FromSeconds(20));
                Thread.Sleep(random.Next(0, 100));
                p.Kill();
                p.WaitForExit();
                kills++;
                lock (lines)
                {
                    foreach (var l in lines)
                    {
                        if (l.StartsWith("saved ", StringComparison.Ordinal)) lastSaved = int.Parse(l[6..], CultureInfo.InvariantCulture);
                        else if (l.StartsWith("saving ", StringComparison.Ordinal)) lastStarted = int.Parse(l[7..], CultureInfo.InvariantCulture);
                    }
                }
            }
            Console.WriteLine($"save crash test: {kills} kills, last record {lastSaved}, {midWrite} restarts found the write that was under way complete, {watch.Elapsed.TotalSeconds:F1} s");
            Assert.Equal(50, kills);
            Assert.True(lastSaved > 50, "the probe saved too little to test anything");
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
