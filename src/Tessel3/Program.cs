namespace Tessel3;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tessel 3");
        return 0;
    }
}
