using Microsoft.AspNetCore.Builder;
using Precinct.Cloud;

namespace CloudBench;

/// <summary>The service exactly as Precinct.Cloud's Program runs it, for the kill run's child process.</summary>
public static class Serve
{
    public static async Task<int> RunAsync(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        using var store = await CloudHost.OpenStoreAsync(builder.Configuration);
        var app = CloudHost.Build(builder, store, TimeProvider.System);
        await app.RunAsync();
        return 0;
    }
}
