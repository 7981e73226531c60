using Gunfray.Server;

try
{
    var settings = ServerSettings.Parse(args, out var rest);
    var app = await BackendServer.BuildAsync(settings, rest);
    await app.RunAsync();
    return 0;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
