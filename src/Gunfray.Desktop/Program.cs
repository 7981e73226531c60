using Gunfray.Engine;

namespace Gunfray.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var engine = new GameEngine(new EngineOptions());
        engine.Log.Info($"Gunfray {args.Length}");
        return 0;
    }
}
