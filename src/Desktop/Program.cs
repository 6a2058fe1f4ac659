namespace BusBay.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Bus Bay");
        return 0;
    }
}
