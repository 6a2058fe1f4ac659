namespace BusBay.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("{}");
        return 0;
    }
}
