using BenchmarkDotNet.Running;

namespace RummyNine.Benchmarks;

// dotnet run -c Release --project benchmarks/RummyNine.Benchmarks -- --filter '*'
// (a class of its own name: the server's entry point, which the relay benchmarks bring in, is called Program)
public static class BenchmarkProgram
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchmarkProgram).Assembly).Run(args);
}
