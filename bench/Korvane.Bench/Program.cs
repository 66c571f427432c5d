using BenchmarkDotNet.Running;

namespace Korvane.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Korvane.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Korvane.Bench -- startup [--runs N] [--saved] [--no-build]
    public static int Main(string[] args)
    {
        if (args is ["startup", .. var rest])
        {
            return Startup.StartupBenchmark.Run(rest);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
