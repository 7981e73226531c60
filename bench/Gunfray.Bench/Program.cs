namespace Gunfray.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.WriteLine("usage: Gunfray.Bench engine");
        return args.Length == 0 ? 0 : 0;
    }
}
