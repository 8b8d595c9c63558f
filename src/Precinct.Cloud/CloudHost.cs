using Precinct.Cloud.Core;

namespace Precinct.Cloud;

/// <summary>Builds the service around a store: the options, the account rules, the endpoints.
/// The tests build it the same way on a test server.</summary>
public static class CloudHost
{
    /// <summary><c>--postgres CONNECTION</c> when given, else the SQLite file of <c>--db PATH</c>,
    /// else <c>$XDG_DATA_HOME/precinct-cloud/cloud.db</c> (or under ~/.local/share).</summary>
    public static async Task<IAccountStore> OpenStoreAsync(IConfiguration configuration)
    {
        if (configuration["postgres"] is { Length: > 0 } connection)
            return await PostgresAccountStore.OpenAsync(connection);
        return await SqliteAccountStore.OpenAsync(configuration["db"] is { Length: > 0 } path ? path : DefaultDatabasePath());
    }

    public static string DefaultDatabasePath()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "precinct-cloud", "cloud.db");
    }

    /// <param name="options">The limits; without them, the "Cloud" section of the configuration.</param>
    public static WebApplication Build(WebApplicationBuilder builder, IAccountStore store, TimeProvider clock,
        CloudOptions? options = null)
    {
        options ??= builder.Configuration.GetSection("Cloud").Get<CloudOptions>() ?? new CloudOptions();
        // Our own reader answers an oversized body with the error shape; Kestrel's limit sits one byte
        // above it as a backstop for a body that never says its length.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes + 1);
        builder.Services.AddSingleton(new CloudService(store, options, clock));
        var app = builder.Build();
        if (options.SignInTokenKey.Length == 0)
            app.Logger.LogWarning("No Cloud:SignInTokenKey is configured: social and platform logins are refused.");
        CloudEndpoints.Map(app);
        return app;
    }
}
