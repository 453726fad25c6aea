namespace Cubrava.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Cubrava");
        return 0;
    }
}
