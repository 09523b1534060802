namespace Kivora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Kivora");
        return 0;
    }
}
