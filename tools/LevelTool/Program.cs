namespace TileBlast.LevelTool;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: LevelTool encrypt|decrypt|lint ...");
        return args.Length == 0 ? 2 : 1;
    }
}
