namespace Pravok.Bench;

/// <summary>The benchmark program; its figures arrive with the systems they measure.</summary>
public static class Program
{
    public static int Main()
    {
        Console.WriteLine("No benchmarks yet.");
        return 0;
    }
}
