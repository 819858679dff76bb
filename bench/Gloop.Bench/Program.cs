using BenchmarkDotNet.Running;

namespace Gloop.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["loudness"]) ClipLoudnessTable.Print();
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
