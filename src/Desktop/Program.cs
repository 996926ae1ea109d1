namespace Haulroad.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Haulroad");
        return args.Length == 0 ? 0 : 2;
    }
}
