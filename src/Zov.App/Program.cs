namespace Zov.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Zov");
        return 0;
    }
}
