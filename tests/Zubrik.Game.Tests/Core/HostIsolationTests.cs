/*
 * Checks that values reached through static members belong to the host of the current thread. The
 * tests set up one side on the test thread, use OnNewThread to set up or read the other side, and
 * bring its values back for comparison. OnNewThread waits for its thread to end, so the two sides
 * never run at the same moment and a failure points to shared state, not to timing.
 */
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Gameplay;
using Zubrik.Services;

namespace Zubrik.Game.Tests.Core;

/// <summary>What used to sit in static fields now belongs to one host: a host on another thread never sees it.</summary>
public class HostIsolationTests
{
    /// <summary>
    /// Differs from Theirs in both key and vector, so a value leaking from one host to the other
    /// shows up in either check.
    /// </summary>
    private static readonly GameSettings Mine = Settings("MineMineMineMineMineMineMineMine", "00112233445566778899aabbccddeeff");
    private static readonly GameSettings Theirs = Settings("TheirsTheirsTheirsTheirsTheirs00", "ffeeddccbbaa99887766554433221100");

    private static GameSettings Settings(string key, string vector) =>
        new() { DataFiles = new DataFileSettings { Key = key, DefaultVector = vector } };

    /// <summary>
    /// Runs work on a fresh thread and returns its result once Join has seen the thread end. An
    /// exception is caught and rethrown here, wrapped, because one left unhandled on the thread
    /// would end the whole test process.
    /// </summary>
    private static T OnNewThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = e; }
        });
        t.Start();
        t.Join();
        if (failure is not null) throw new InvalidOperationException("The thread failed.", failure);
        return result;
    }

    [Fact]
    public void Settings_and_the_data_file_vector_belong_to_their_host()
    {
        using var host = new TestHostBuilder().Then(h => GameConfig.Configure(h, Mine)).Build();
        // The drawn bytes are expected to stay in aesKetByte on this thread, even after the other
        // host has configured its own vector.
        var drawn = AESUtils.GetRandomKey(16);

        var (key, vector) = OnNewThread(() =>
        {
            using var other = new TestHostBuilder().Then(h => GameConfig.Configure(h, Theirs)).Build();
            return (GameConfig.aesKey, AESUtils.aesKetByte);
        });

        Assert.Equal(Theirs.DataFiles.Key, key);
        Assert.Equal(Convert.FromHexString(Theirs.DataFiles.DefaultVector), vector);
        Assert.Equal(Mine.DataFiles.Key, GameConfig.aesKey);
        Assert.Equal(drawn, AESUtils.aesKetByte);
        Assert.Same(Mine, GameConfig.SettingsOf(host));
    }

    [Fact]
    public void A_thread_without_a_host_keeps_the_settings_it_configured_to_itself()
    {
        var (configured, elsewhere) = OnNewThread(() =>
        {
            GameConfig.Configure(Theirs);
            // The inner thread starts while the outer one is still configured, so an empty key
            // there shows that settings do not flow from a thread to one it starts.
            return (GameConfig.aesKey, OnNewThread(() => GameConfig.aesKey));
        });

        Assert.Equal(Theirs.DataFiles.Key, configured);
        Assert.Equal("", elsewhere);
    }

    [Fact]
    public void Run_models_are_made_per_host_so_a_changed_material_stays_in_its_host()
    {
        Material Made()
        {
            var tile = new Node("tile");
            return RunModels.CreateStar(tile).GetComponent<MeshRenderer>()!.Material!;
        }

        using var host = new TestHostBuilder().Build();
        var mine = Made();
        Assert.Same(mine, Made());
        // The colour must change before the other host makes its model; otherwise both would show
        // the untouched colour and the last check would prove nothing.
        mine.Color = new Color(0, 0, 0);

        var theirs = OnNewThread(() =>
        {
            using var other = new TestHostBuilder().Build();
            return Made();
        });

        Assert.NotSame(mine, theirs);
        Assert.NotEqual(mine.Color, theirs.Color);
    }

    [Fact]
    public void A_worker_is_handed_its_services_and_asking_for_the_current_ones_fails_loudly()
    {
        var data = Directory.CreateTempSubdirectory("zubrik-isolation-").FullName;
        try
        {
            using var host = new TestHostBuilder().DataFolder(data).Build();
            var started = Analytics.Start("isolation-key", "test");

            var (fromWorker, current, tasks) = OnNewThread(() =>
            {
                var seen = Analytics.ServiceOf(host);
                // The worker has no host of its own: this lookup gives null, while the one that is
                // handed the host finds the service.
                var none = Analytics.Service;
                var refused = Record.Exception(() => TaskManager.Instance);
                return (seen, none, refused);
            });

            Assert.Same(started, fromWorker);
            Assert.Null(current);
            Assert.IsType<InvalidOperationException>(tasks);
        }
        finally
        {
            // By now the host declared inside the try block is disposed. A folder that still
            // cannot be deleted is left behind and does not fail the test.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
