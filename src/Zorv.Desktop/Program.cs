namespace Zorv.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Zorv desktop: nothing to run yet.");
        return 0;
    }
}
