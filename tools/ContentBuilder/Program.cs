namespace ContentBuilder;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("content builder: no content steps yet.");
        return 0;
    }
}
