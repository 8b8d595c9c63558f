using Precinct.Cloud;

// dotnet run --project src/Precinct.Cloud -- --db PATH | --postgres CONNECTION  --urls http://127.0.0.1:PORT
var builder = WebApplication.CreateBuilder(args);
using var store = await CloudHost.OpenStoreAsync(builder.Configuration);
var app = CloudHost.Build(builder, store, TimeProvider.System);
await app.RunAsync();
