/*
 * Chooses one tool by the exact shape of the arguments; whatever matches none of the three
 * patterns goes to BenchmarkDotNet's switcher unchanged.
 */
using BenchmarkDotNet.Running;

namespace Gloop.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["loudness"]) ClipLoudnessTable.Print();
        else if (args is ["wav", var name, var path]) WaveDump.Write(name, path);
        else if (args is ["latency"]) PressToSound.Print();
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
