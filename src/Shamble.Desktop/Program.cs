namespace Shamble.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Shamble: the desktop host is being built.");
        return 0;
    }
}
