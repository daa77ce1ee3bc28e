/*
 * Runs the server or one admin command and returns the exit code. The arguments are parsed first,
 * then the app is built and the schema migrated whatever the command, so admin commands and
 * endpoints meet a current database. Only "serve" goes on to start listening.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Spyglass.Server;
using Spyglass.Server.Admin;
using Spyglass.Server.Data;

var cl = ServerCommandLine.Parse(args, out var error);
// Null with an empty error means help was asked for, which exits with 0; a real error exits with
// 2.
if (cl is null)
{
    if (error.Length > 0) Console.Error.WriteLine($"spyglass-server: {error}");
    Console.Error.WriteLine(ServerCommandLine.Usage);
    return error.Length > 0 ? 2 : 0;
}

var port = cl.Port;
var app = ServerApp.Build(cl.Db, [.. cl.ConfigArgs], b => b.WebHost.ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, port)));
try
{
    await ServerApp.MigrateAsync(app);
}
catch (Exception e) when (e is System.Data.Common.DbException or IOException or InvalidOperationException)
{
    Console.Error.WriteLine($"spyglass-server: cannot open the database ({cl.Db.Describe()}): {e.Message}");
    return 1;
}

if (cl.Command != "serve")
{
    var admin = new AdminCommands(app.Services.GetRequiredService<Database>(), Console.Out);
    // Parse lets through only known commands and sets PlayerId for "player", so the last arm is
    // "flagged".
    return cl.Command switch
    {
        "migrate" => await admin.MigrateAsync(),
        "board" => await admin.BoardAsync(cl.Max),
        "player" => await admin.PlayerAsync(cl.PlayerId!),
        _ => await admin.FlaggedAsync(cl.Max),
    };
}

await app.StartAsync();
// Read after the start, because port 0 becomes a real port only once the server is bound.
var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
Console.WriteLine($"Spyglass server listening on {address} ({cl.Db.Describe()})");
Console.WriteLine("Press Ctrl+C to stop.");
await app.WaitForShutdownAsync();
return 0;
