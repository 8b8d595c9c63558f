/*
 * Runs the cloud service as a separate process and lets two headless games talk to it over HTTP,
 * to check the conflict between two computers that write the same station. CloudServiceProcess
 * starts the service on a free port with its own database folder and returns from its constructor
 * only once the health address answers; xUnit disposes it after the class's tests. The test gives
 * both games one device id but separate storages, then moves time forward with Play until
 * auto-saves reach the service.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Precinct.Cloud.Core.Client;
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Online;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Online;

/// <summary>
/// The cloud service as its own process on loopback, as two computers share a station: the
/// service built with the solution, started on a database file of its own and ended by its id.
/// </summary>
public sealed class CloudServiceProcess : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "precinct-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly Process process;

    public CloudServiceProcess()
    {
        Directory.CreateDirectory(folder);
        int port;
        // Port 0 makes the system choose a free port. The listener is closed at the end of this
        // block, since the service has to bind the same port.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        Url = new Uri("http://127.0.0.1:" + port + "/");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { ServiceDll(), "--db", Path.Combine(folder, "cloud.db"), "--urls", Url.ToString().TrimEnd('/') })
        {
            start.ArgumentList.Add(arg);
        }

        process = Process.Start(start)!;
        // Both outputs are redirected, so they must be read even though the text is discarded; a
        // full pipe would block the service.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var http = new HttpClient();
        var until = Stopwatch.StartNew();
        // Asks every 100 ms for up to 30 s. A refused connection throws HttpRequestException and
        // only means the service is not listening yet.
        while (until.Elapsed < TimeSpan.FromSeconds(30))
        {
            try
            {
                if (http.GetAsync(new Uri(Url, "health")).GetAwaiter().GetResult().IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
            }

            // Stops the wait at once when the process has died, instead of using up the 30 s.
            Assert.False(process.HasExited, "the cloud service ended at start-up");
            Thread.Sleep(100);
        }

        throw new TimeoutException("The cloud service did not answer on " + Url);
    }

    public Uri Url { get; }

    /// <summary>The service the solution built, in the tests' own configuration.</summary>
    private static string ServiceDll()
    {
        string configuration = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        // Climbs from the tests' output folder towards the root until a parent contains the built
        // service, so the depth of that folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string dll = Path.Combine(dir.FullName, "src", "Precinct.Cloud", "bin", configuration, "net10.0", "Precinct.Cloud.dll");
            if (File.Exists(dll))
            {
                return dll;
            }
        }

        throw new FileNotFoundException("Build the solution first: Precinct.Cloud.dll was not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        try
        {
            // GetProcessById throws ArgumentException once the process is gone, which is handled
            // as already stopped. Waiting for the exit comes before deleting the folder, because
            // the service holds its database file there.
            using var byId = Process.GetProcessById(process.Id);
            byId.Kill(entireProcessTree: true);
            byId.WaitForExit(10_000);
        }
        catch (ArgumentException)
        {
            // Already ended.
        }

        process.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class TwoComputersTests : IClassFixture<CloudServiceProcess>
{
    private readonly CloudServiceProcess service;

    public TwoComputersTests(CloudServiceProcess service)
    {
        this.service = service;
    }

    /// <summary>
    /// The new-game screen is up only when the storage holds no station, so the click is
    /// conditional: a restart from a saved station goes straight on.
    /// </summary>
    private HeadlessGame Start(IKeyValueStorage storage, string deviceId)
    {
        var game = HeadlessGame.Start(TestGame.Content, storage, TestGame.DefaultStart, TimeSpan.FromHours(2), 7, cloud: HttpCloudBackend.ForService(service.Url, "precinct"), deviceId: deviceId);
        if (game.Game.hudVC.newGameVC.activeInHierarchy)
        {
            game.Game.hudVC.newGameVC.newGameButton.Click();
            game.Host.Step();
        }

        game.SettleCloud();
        return game;
    }

    private static void Play(HeadlessGame game, double seconds) => CloudSteps.Advance(game, seconds);

    private static void SetCoins(HeadlessGame game, int coins) => CloudSteps.SetCoins(game, coins);

    [Fact]
    public void A_writes_B_is_asked_and_choosing_the_cloud_restarts_B_onto_As_station_with_its_auto_save_30_seconds_later()
    {
        // The shared device id brings both games to the same cloud account; the new Guid keeps it
        // apart from any other account in the database.
        string device = "shared-" + Guid.NewGuid().ToString("N");
        var storageA = new MemoryKeyValueStorage();
        var a = Start(storageA, device);
        SetCoins(a, 100);
        Play(a, PlayFabController.AutoSaveSeconds);
        var storageB = new MemoryKeyValueStorage();
        // B starts as a copy of A, with the same save and the same known cloud version, so the two
        // agree until one of them writes.
        storageB.SetString(GameController.SaveKey, storageA.GetString(GameController.SaveKey));
        PlayFabController.WriteVersion(storageB, PlayFabController.ReadVersion(storageA));
        a.Host.Stage.TearDown();

        var b = Start(storageB, device);
        a = Start(storageA, device);
        SetCoins(a, 1_234_567);
        // A's auto-save moves the cloud version on. B still knows the older one, so its own
        // auto-save below finds a conflict and asks the player.
        Play(a, PlayFabController.AutoSaveSeconds);
        SetCoins(b, 5);
        Play(b, PlayFabController.AutoSaveSeconds);

        var dialog = b.Game.hudVC.generalDialogVC;
        Assert.True(dialog.activeInHierarchy);
        Assert.Contains("This device. Date: ", dialog.descriptionText.text);
        Assert.Contains("Coins: 5,", dialog.descriptionText.text);
        Assert.Contains("Coins: 1,234,567", dialog.descriptionText.text);

        // The no button keeps the cloud's side; the local side with 5 coins is given up.
        dialog.noButton.Click();
        b.Host.Step();
        b.SettleCloud();
        b.Host.Step();
        b.SettleCloud();
        // The second scene is the restart; the balance is then read from the rebuilt game.
        Assert.Equal(2, b.ScenesBuilt);
        Assert.Equal(1_234_567, b.Game.walletController.GetBalance(Currency.CoinsId));
        // Noted before any further play, as the base for the version checks below.
        uint adopted = PlayFabController.ReadVersion(storageB);

        // The new scene's auto-save: nothing at 29 s, the first pass at 30 s.
        SetCoins(b, 1_234_568);
        // With an interval of 30 s this stops at 29 s, where the version must not have moved. The
        // next 1.5 s reach 30.5 s, past exactly one auto-save, so the version rises by one.
        Play(b, PlayFabController.AutoSaveSeconds - 1);
        Assert.Equal(adopted, PlayFabController.ReadVersion(storageB));
        Play(b, 1.5);
        Assert.Equal(adopted + 1, PlayFabController.ReadVersion(storageB));
    }
}
