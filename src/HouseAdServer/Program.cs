using HouseAdServer;
using HouseAdServer.Publisher;

// With no subcommand (or "serve") the server runs until stopped; the other subcommands are
// the publisher's and work on the same database.
if (args.Length > 0 && (args[0] is "-h" or "--help" or "help"))
{
    Console.WriteLine(PublisherCommands.Usage);
    return 0;
}
if (args.Length > 0 && PublisherCommands.Names.Contains(args[0]))
{
    return await PublisherCommands.RunAsync(args, Console.In, Console.Out, Console.Error);
}
if (args.Length > 0 && !args[0].StartsWith('-') && args[0] != "serve")
{
    Console.Error.WriteLine($"unknown command '{args[0]}'");
    Console.Error.WriteLine(PublisherCommands.Usage);
    return 2;
}

var serveArgs = args.Length > 0 && args[0] == "serve" ? args[1..] : args;
var options = ServerOptions.From(ServerOptions.ReadConfiguration(serveArgs));
try
{
    await using var app = await HouseAdApp.CreateAsync(options);
    await app.RunAsync();
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or System.Data.Common.DbException)
{
    Console.Error.WriteLine($"house-ad server: cannot start: {e.Message}");
    return 1;
}
