/*
 * Runs the service on a real Kestrel socket with the system clock and drives it with two HTTP
 * clients, to cover what an in-memory host would not: address discovery, the wire format and the
 * server's body limit. The database and store are opened first and handed to the host, which must
 * be started before its address can be read.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Precinct.Cloud.Core;
using Precinct.Cloud.Core.Client;
using Precinct.Cloud.Tests.support;

namespace Precinct.Cloud.Tests.client;

/// <summary>The service on Kestrel on a loopback port, as a standalone service runs, and the
/// game's HTTP client pointed at it by address.</summary>
public class LoopbackTests
{
    [Fact]
    public async Task Over_loopback_the_client_syncs_and_kestrel_refuses_a_huge_body_in_the_services_shape()
    {
        await using var database = await TestDatabase.CreateAsync("sqlite");
        using var store = await database.OpenStoreAsync();
        var builder = WebApplication.CreateBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so parallel runs do not collide. The real port
        // is known only after StartAsync, which is why root is read from the server's address
        // feature.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        await using var app = CloudHost.Build(builder, store, TimeProvider.System);
        await app.StartAsync();
        var root = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());

        var deviceA = HttpCloudBackend.ForService(root, "precinct");
        var deviceB = HttpCloudBackend.ForService(root, "precinct");
        await deviceA.LoginAsync(IdentityKind.Device, "device-a", CancellationToken.None);
        await deviceA.LinkAsync(IdentityKind.Device, "device-b", true, CancellationToken.None);
        await deviceB.LoginAsync(IdentityKind.Device, "device-b", CancellationToken.None);
        var written = await deviceA.PutDataAsync(new Dictionary<string, string?> { ["savegame"] = "A" }, 0, CancellationToken.None);
        // Device B expects version 0 after A's write made it 1, so the error must bring back A's
        // copy.
        var stale = await deviceB.PutDataAsync(new Dictionary<string, string?> { ["savegame"] = "B" }, 0, CancellationToken.None);

        Assert.Equal(1u, written.Value!.DataVersion);
        Assert.Equal("A", stale.Error!.Current!.Data["savegame"]);

        // Kestrel's own limit and the service's reader both answer with the error body.
        using var http = new HttpClient { BaseAddress = root };
        // The text alone is 400 × 1024 = 409,600 characters. The request carries no session, so
        // the size refusal has to come before any answer about a missing login.
        var huge = new StringContent("{\"data\":{\"savegame\":\"" + new string('x', 400 * 1024) + "\"},\"expectedDataVersion\":1}",
            Encoding.UTF8, "application/json");
        using var response = await http.PutAsync("/titles/precinct/data", huge);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal("RequestTooLarge", (await TestCloud.ErrorOf(response)).Error);
        await app.StopAsync();
    }
}
