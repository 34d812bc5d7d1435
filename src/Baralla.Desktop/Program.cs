namespace Baralla.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        System.Console.WriteLine("Baralla");
        return 0;
    }
}
