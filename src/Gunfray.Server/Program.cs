/*
 * Starts the server from the command line and gives the exit code: 0 after help or a normal
 * shutdown, 2 when an ArgumentException reports bad settings or a database that would not open.
 */
namespace Gunfray.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        try
        {
            var settings = ServerSettings.Parse(args, out var rest);
            if (settings.Help)
            {
                await Console.Out.WriteLineAsync(ServerSettings.Usage);
                return 0;
            }
            var app = await BackendServer.BuildAsync(settings, rest);
            await app.RunAsync();
            return 0;
        }
        catch (ArgumentException e)
        {
            await Console.Error.WriteLineAsync(e.Message);
            return 2;
        }
    }
}
