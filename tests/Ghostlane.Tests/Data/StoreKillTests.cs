/*
 * Checks that the preference store survives a process being killed at any moment. Each round
 * starts the StoreWriter program on a shared folder, lets it rewrite one record with rising
 * numbers, kills it after a random delay and opens the store afresh. The writer prints a number
 * once that write is complete, so its output tells which record the store must hold. The next
 * round carries on from the stored number, which means the rounds depend on each other and must
 * run in order.
 */
using System.Diagnostics;
using Ghostlane.Platform;
using Xunit.Abstractions;

namespace Ghostlane.Tests.Data;

public sealed class StoreKillTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps simultaneous or earlier runs from sharing a store.
    /// </summary>
    readonly string m_Root = Path.Combine(Path.GetTempPath(), "ghostlane-kill-" + Guid.NewGuid().ToString("N"));
    readonly ITestOutputHelper m_Out;

    public StoreKillTests(ITestOutputHelper output) => m_Out = output;

    public void Dispose()
    {
        // Cleaning up is best effort: a folder that was never created or is still in use must not
        // fail the test.
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
    }

    [Fact]
    public void StoreKilledMidWriteReadsBackAsTheLastCompletedWriteOrTheOneInFlight()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "StoreWriter.dll");
        Assert.True(File.Exists(writer), "StoreWriter.dll is not beside the tests");
        var rng = new Random(11);
        string prefs = StorageFolders.UnderRoot(m_Root).Preferences;
        long next = 1;
        const int kills = 24;
        int rewrites = 0;
        for (int round = 0; round < kills; round++)
        {
            var psi = new ProcessStartInfo("dotnet", [writer, m_Root, next.ToString()])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var child = Process.Start(psi)!;
            // Waiting for the first line means that the slow process start is over and one write
            // is complete before the delay begins.
            string? first = child.StandardOutput.ReadLine();
            if (first == null)
                Assert.Fail("writer printed nothing: " + child.StandardError.ReadToEnd());
            Thread.Sleep(rng.Next(5, 60));
            child.Kill();
            // Lines printed before the kill are still in the pipe. Reading to the end also waits
            // until the child has closed it.
            string rest = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            // If nothing came after the first line, that line is the last completed write.
            long lastPrinted = long.Parse(rest.Split('\n', StringSplitOptions.RemoveEmptyEntries).DefaultIfEmpty(first).Last());

            var store = new PrefStore(prefs);
            long stored = StoreRecord.Parse(store.GetString("record", ""));
            // One more than the last printed number is allowed because the kill may fall after a
            // write took effect but before its number was printed.
            Assert.True(stored == lastPrinted || stored == lastPrinted + 1,
                $"round {round}: store holds record {stored} after the last completed write {lastPrinted}");
            Assert.Empty(Directory.GetFiles(prefs, PrefStore.FileName + ".unreadable-*"));
            // Counts this round's records: starting at 10 with 14 stored adds 5, and the next
            // round starts at 15.
            rewrites += (int)(stored - next + 1);
            next = stored + 1;
        }
        m_Out.WriteLine($"{kills} kills, {rewrites} completed writes in total");
        // The wait for a first line already secures one write per round, so only a higher total
        // shows that the kills fell among repeated writes.
        Assert.True(rewrites > kills, "the writer should have completed several writes per round");
    }
}
