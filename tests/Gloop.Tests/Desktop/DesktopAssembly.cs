using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Loader;
using Gloop.Tests.Window;

namespace Gloop.Tests.Desktop;

/// <summary>
/// The built game's own classes. The tests do not link the executable (it carries MonoGame), so its
/// classes are made and called dynamically; engine types (DebugLog, InputFrame) pass straight through.
/// </summary>
public static class DesktopAssembly
{
    private static readonly Lazy<Assembly> Host = new(Load);

    private static Assembly Load()
    {
        // The game's native libraries (Skia's) sit under its runtimes folder, which this test process does not search.
        var arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        var natives = Path.Combine(Path.GetDirectoryName(DesktopProcess.Executable)!, "runtimes", "linux-" + arch, "native");
        AssemblyLoadContext.Default.ResolvingUnmanagedDll += (_, name) =>
        {
            var path = Path.Combine(natives, name.StartsWith("lib", StringComparison.Ordinal) ? name + ".so" : "lib" + name + ".so");
            return File.Exists(path) ? NativeLibrary.Load(path) : 0;
        };
        return Assembly.LoadFrom(DesktopProcess.Executable);
    }

    /// <param name="name">The type's name below the Gloop.Desktop namespace, such as "Input.FingerTable".</param>
    public static Type Type(string name) => Host.Value.GetType("Gloop.Desktop." + name, throwOnError: true)!;

    public static dynamic Make(string name, params object[] args) => Activator.CreateInstance(Type(name), args)!;

    /// <summary>Calls a static method, for the classes that are only that.</summary>
    public static object? Call(string type, string method, params object[] args) =>
        Type(type).GetMethod(method, BindingFlags.Public | BindingFlags.Static)!.Invoke(null, args);
}
