/*
 * Runs the server until shutdown; an expected startup failure becomes one line on stderr and exit
 * code 2, a normal stop returns 0.
 */
using Shamble.Leaderboard;

// The leaderboard server: dotnet run -c Release --project src/Shamble.Leaderboard [-- --data-dir PATH]
// [--store redis://HOST:PORT] [--urls http://127.0.0.1:5080]
WebApplication app;
try
{
    app = await LeaderboardServer.CreateAsync(args);
}
catch (Exception e) when (e is FormatException or StackExchange.Redis.RedisConnectionException or IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
{
    Console.Error.WriteLine($"shamble-leaderboard: {e.Message}");
    return 2;
}
await app.StartAsync();
var options = app.Services.GetRequiredService<LeaderboardOptions>();
var store = app.Services.GetRequiredService<Shamble.Leaderboard.Stores.ILeaderboardStore>();
app.Logger.LogInformation("Leaderboard server listening on {Urls} (board {Board}, {Store}).", string.Join(", ", app.Urls), options.BoardId, store.Description);
await app.WaitForShutdownAsync();
// The container does not dispose an instance it was handed, so the store is closed here, after the
// host has stopped.
await store.DisposeAsync();
return 0;
