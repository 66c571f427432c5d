/*
 * Writes one notice to standard error and returns 0, ignoring its arguments.
 */
namespace Game.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        Console.Error.WriteLine("Korvane: the desktop host is not wired yet.");
        return 0;
    }
}
