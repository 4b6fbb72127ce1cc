/*
 * Checks how OpeningStore treats callers while its opening callback is slow or fails: reads,
 * writes and disposal wait for it, and its exception reaches the first use. The two waiting tests
 * hold the callback at a gate, look for 100 ms whether anything got past, then open the gate and
 * check the outcome.
 */
using Frostpeak.Platform.Logging;
using Frostpeak.Platform.Store;

namespace Frostpeak.App.Tests;

public sealed class OpeningStoreTests
{
    [Fact]
    public async Task ReadsAndWritesWaitForTheOpeningAndItsPresets()
    {
        using var gate = new ManualResetEventSlim(false);
        var inner = new MemoryStore();
        var store = new OpeningStore(() =>
        {
            // The ten-second limit keeps a failed test from blocking the opening forever.
            gate.Wait(TimeSpan.FromSeconds(10));
            // Set after the gate, so a read that returns 7 has waited for the preset as well.
            inner.SetInt("level", 7);
            return inner;
        });

        Task<int> read = Task.Run(() => store.GetInt("level"));
        Task write = Task.Run(() => store.SetString("name", "ada"));
        Assert.NotSame(read, await Task.WhenAny(read, write, Task.Delay(100)));
        gate.Set();

        Assert.Equal(7, await read);
        await write;
        Assert.Equal("ada", inner.GetString("name"));
        // One value from the opening and one from the write.
        Assert.Equal(2, store.All().Count);
    }

    [Fact]
    public async Task DisposingWaitsForAnOpeningUnderWayAndClosesWhatItOpened()
    {
        string dir = Path.Combine(Path.GetTempPath(), "frostpeak-opening-" + Guid.NewGuid().ToString("N"));
        using var gate = new ManualResetEventSlim(false);
        SqliteStore? opened = null;
        try
        {
            var store = new OpeningStore(() =>
            {
                gate.Wait(TimeSpan.FromSeconds(10));
                return opened = SqliteStore.Open(dir, Log.Null);
            });

            Task closing = Task.Run(store.Dispose);
            Assert.NotSame(closing, await Task.WhenAny(closing, Task.Delay(100)));
            gate.Set();
            await closing;

            Assert.NotNull(opened);
            // The exception proves that disposal reached the store which the callback opened.
            Assert.Throws<ObjectDisposedException>(() => opened!.SetInt("gems", 1));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AFailedOpeningIsThrownAtTheFirstUseAndLeavesNothingToClose()
    {
        var store = new OpeningStore(() => throw new InvalidOperationException("no store"));

        Assert.Equal("no store", Assert.Throws<InvalidOperationException>(() => store.GetBool("x")).Message);
        store.Dispose();
    }
}
