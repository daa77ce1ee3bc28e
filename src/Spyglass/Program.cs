namespace Spyglass;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Spyglass");
        return 0;
    }
}
