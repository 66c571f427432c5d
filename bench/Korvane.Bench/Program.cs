using BenchmarkDotNet.Running;

namespace Korvane.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Korvane.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
