using System.Diagnostics;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;
using Xunit.Abstractions;

namespace Gloop.Tests.Window;

/// <summary>
/// The Windows, macOS and Debian packages, checked as far as this machine allows: the Windows installer
/// and game run under Wine, the macOS bundle is read as Finder and the loader would, the .deb is
/// inspected with dpkg-deb and lintian, and on CI (root on a throw-away machine) installed and removed.
/// </summary>
public class OtherSystemPackageTests
{
    private const string Wine = "/usr/lib/wine/wine64";
    private readonly ITestOutputHelper _out;

    public OtherSystemPackageTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void The_Windows_program_is_a_windowed_program_with_the_games_icon_and_version()
    {
        var zip = ReleasePackages.Built("gloop-win-x64.zip", requiredOnCi: true);
        var exe = ReleasePackages.Files(zip).Single(f => f.Name == "gloop-win-x64/Gloop.exe").Bytes;
        using var pe = new PEReader(new MemoryStream(exe));
        // A console program would open a terminal beside the game.
        Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
        var resources = new Resources(pe, exe);
        Assert.NotNull(resources.First(VersionInformation)); // shown in the file's properties
        var icons = resources.First(IconGroup);
        Assert.NotNull(icons);
        // Each icon in the group: width, height, ... in 14 bytes after a 6-byte header; 0 means 256.
        var count = BitConverter.ToUInt16(icons, 4);
        var sizes = Enumerable.Range(0, count).Select(i => icons[6 + i * 14] == 0 ? 256 : icons[6 + i * 14]).Order();
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 256 }, sizes);
    }

    private const int IconGroup = 14, VersionInformation = 16;

    /// <summary>The program's resource tree: type, then name, then language, then the data.</summary>
    private sealed class Resources(PEReader pe, byte[] image)
    {
        private readonly int _root = pe.PEHeaders.TryGetDirectoryOffset(pe.PEHeaders.PEHeader!.ResourceTableDirectory, out var offset) ? offset : -1;

        /// <summary>The bytes of the first resource of a numbered type, or null when there is none.</summary>
        public byte[]? First(int type)
        {
            if (_root < 0) return null;
            var names = Entries(_root).Where(e => e.Id == type).Select(e => e.Offset).FirstOrDefault(-1);
            if (names < 0) return null;
            var languages = Entries(names).First().Offset;
            var data = Entries(languages).First().Offset;
            int rva = BitConverter.ToInt32(image, data), size = BitConverter.ToInt32(image, data + 4);
            var section = pe.PEHeaders.SectionHeaders.Single(h => rva >= h.VirtualAddress && rva < h.VirtualAddress + h.VirtualSize);
            return image.AsSpan(rva - section.VirtualAddress + section.PointerToRawData, size).ToArray();
        }

        /// <summary>A directory's entries: an id and where (from the tree's root) the next level or the data is.</summary>
        private IEnumerable<(int Id, int Offset)> Entries(int directory)
        {
            int count = BitConverter.ToUInt16(image, directory + 12) + BitConverter.ToUInt16(image, directory + 14);
            for (int i = 0; i < count; i++)
            {
                var at = directory + 16 + i * 8;
                yield return ((int)BitConverter.ToUInt32(image, at), _root + (int)(BitConverter.ToUInt32(image, at + 4) & 0x7FFFFFFF));
            }
        }
    }

    /// <remarks>
    /// Wine cannot host the runtime's W^X double mapping of code pages: without
    /// DOTNET_EnableWriteXorExecute=0 .NET dies in its finalizer thread under Wine, which a real
    /// Windows never asks for, so the variable is set for this test's game alone.
    /// </remarks>
    [SkippableFact]
    public void Under_Wine_the_installer_installs_silently_the_game_starts_and_the_uninstaller_keeps_the_childs_things()
    {
        var setup = ReleasePackages.Built("gloop-win-x64-setup.exe", requiredOnCi: true);
        if (!File.Exists(Wine))
        {
            if (XDisplay.IsCi) Assert.Fail("the Windows package test needs wine64, which CI must install");
            throw new SkipException("the Windows package test needs Wine (apt-get install wine64)");
        }
        XDisplay.RequireTools("the Windows package test");
        var home = Directory.CreateTempSubdirectory("gloop-wine-").FullName;
        var prefix = Path.Combine(home, "prefix");
        using var display = XDisplay.Start();
        try
        {
            RunWine(home, display.Name, setup, "/S");
            var user = Directory.GetDirectories(Path.Combine(prefix, "drive_c", "users")).Single(d => Path.GetFileName(d) != "Public");
            var programs = Path.Combine(user, "AppData", "Local", "Programs", "Gloop");
            var shortcut = Path.Combine(user, "AppData", "Roaming", "Microsoft", "Windows", "Start Menu", "Programs", "Gloop.lnk");
            var data = Path.Combine(user, "AppData", "Roaming", "Gloop");
            Assert.True(File.Exists(Path.Combine(programs, "Gloop.exe")), "the installer put no Gloop.exe in the user's programs folder");
            Assert.True(File.Exists(shortcut), "the installer made no Start-menu shortcut");
            Assert.Contains(@"Uninstall\\Gloop]", File.ReadAllText(Path.Combine(prefix, "user.reg")));

            var windowsPath = @"C:\users\" + Path.GetFileName(user) + @"\AppData\Local\Programs\Gloop\Gloop.exe";
            // Wine's OpenGL on a private X server of a busy machine now and then fails to make the first
            // context (once in about ten runs here); a second start tells that apart from a game that cannot start.
            if (!TryRunWine(home, display.Name, windowsPath, new[] { "--frames", "5" }, out var first))
            {
                Assert.Contains("NoSuitableGraphicsDeviceException", first);
                RunWine(home, display.Name, windowsPath, "--frames", "5");
            }
            var log = File.ReadAllText(Path.Combine(data, "gloop.log"));
            _out.WriteLine(log);
            Assert.Contains("Scene: Main_Menue", log);
            Assert.Contains("First frame drawn", log);
            var cache = Path.Combine(user, "AppData", "Local", "Gloop");
            Assert.True(Directory.Exists(cache), "the game cached no drawings, so the uninstaller's removal of them goes untried");

            RunWine(home, display.Name, Path.Combine(programs, "Uninstall.exe"), "/S");
            Assert.False(Directory.Exists(programs), "the uninstaller left the program folder");
            Assert.False(File.Exists(shortcut), "the uninstaller left the Start-menu shortcut");
            Assert.DoesNotContain(@"Uninstall\\Gloop]", File.ReadAllText(Path.Combine(prefix, "user.reg")));
            Assert.False(Directory.Exists(cache), "the uninstaller left the art cache");
            Assert.True(File.Exists(Path.Combine(data, "settings.json")), "the uninstaller took the child's settings");
        }
        finally
        {
            RunProcess(Path.Combine(Path.GetDirectoryName(Wine)!, "wineserver"), WineEnvironment(home, null), "-k");
            Directory.Delete(home, recursive: true);
        }
    }

    private static Dictionary<string, string> WineEnvironment(string home, string? display) => new()
    {
        ["WINEPREFIX"] = Path.Combine(home, "prefix"),
        ["HOME"] = home,
        ["WINEDEBUG"] = "-all",
        // No menu entries on this machine's desktop for the shortcuts, no offer to fetch a browser engine,
        // and no debugger that would wait for someone to close its window when a Wine program crashes.
        ["WINEDLLOVERRIDES"] = "winemenubuilder.exe=d;mshtml=d;winedbg.exe=d",
        // Wine cannot host the runtime's W^X double mapping (see the test's remarks); only here, never in a package.
        ["DOTNET_EnableWriteXorExecute"] = "0",
        ["DISPLAY"] = display ?? "",
    };

    private void RunWine(string home, string display, string program, params string[] args)
    {
        var ran = TryRunWine(home, display, program, args, out var failure);
        Assert.True(ran, failure);
    }

    /// <summary>Runs a Windows program and waits until every process it started in the prefix is done.</summary>
    /// <param name="failure">Empty when the program succeeded, else what it said and how it ended.</param>
    private bool TryRunWine(string home, string display, string program, string[] args, out string failure)
    {
        var environment = WineEnvironment(home, display);
        var (code, output) = RunProcess(Wine, environment, new[] { program }.Concat(args).ToArray());
        _out.WriteLine($"{Path.GetFileName(program)}: exit {code}\n{output}");
        // An uninstaller runs on from a copy of itself; the server ends when the last program does.
        RunProcess(Path.Combine(Path.GetDirectoryName(Wine)!, "wineserver"), environment, "-w");
        failure = code == 0 ? "" : $"{Path.GetFileName(program)} ended with {code}: {output}";
        return code == 0;
    }

    private static (int Code, string Output) RunProcess(string program, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment) start.Environment[key] = value;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(program)} {string.Join(' ', args)} did not finish");
        }
        // Wine's own background processes inherit the pipes and may hold them open after the program
        // has ended, so its output is taken as far as it came.
        Task.WaitAll(new Task[] { output, error }, TimeSpan.FromSeconds(5));
        return (p.ExitCode, Finished(output) + Finished(error));
    }

    private static string Finished(Task<string> read) => read.IsCompletedSuccessfully ? read.Result : "(output still open)";

    [SkippableTheory]
    [InlineData("gloop-osx-arm64.zip", ArmProcessor)]
    [InlineData("gloop-osx-x64.zip", 0x01000007)]
    public void The_macOS_app_names_a_signed_program_for_its_processor_an_icon_and_every_library_it_loads(string name, int processor)
    {
        var files = ReleasePackages.Files(ReleasePackages.Built(name, requiredOnCi: true)).ToDictionary(f => f.Name);
        var plist = XDocument.Parse(System.Text.Encoding.UTF8.GetString(files["Gloop.app/Contents/Info.plist"].Bytes));
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        string Value(string key) => keys.SkipWhile(e => e.Value != key || e.Name != "key").Skip(1).First().Value;
        foreach (var key in new[] { "CFBundleName", "CFBundleIdentifier", "CFBundleShortVersionString", "CFBundleVersion", "LSMinimumSystemVersion" })
            Assert.False(string.IsNullOrWhiteSpace(Value(key)), $"Info.plist has no {key}");
        Assert.Contains(keys, e => e.Name == "key" && e.Value == "NSHighResolutionCapable" && ((XElement)e.NextNode!).Name == "true");

        var program = files["Gloop.app/Contents/MacOS/" + Value("CFBundleExecutable")];
        Assert.True((program.Mode & 0b001_001_001) != 0, "the program is not marked executable in the zip");
        Assert.Equal(0xFEEDFACF, BitConverter.ToUInt32(program.Bytes, 0));
        Assert.Equal(processor, BitConverter.ToInt32(program.Bytes, 4));

        var icon = files["Gloop.app/Contents/Resources/" + Value("CFBundleIconFile")].Bytes;
        Assert.Equal("icns"u8.ToArray(), icon[..4]);
        Assert.Equal(icon.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(4)));

        foreach (var library in new[] { "libSDL2-2.0.0.dylib", "libopenal.dylib", "libSkiaSharp.dylib", "libHarfBuzzSharp.dylib", "libcoreclr.dylib", "libhostfxr.dylib", "libSystem.Native.dylib" })
            Assert.True(files.ContainsKey("Gloop.app/Contents/MacOS/" + library), $"{name} lacks {library}");

        // Apple silicon loads no arm64 code without at least an ad-hoc signature.
        if (processor != ArmProcessor) return;
        var unsigned = files.Values.Where(f => ArmSlices(f.Bytes).Any(slice => !HasSignature(f.Bytes, slice))).Select(f => f.Name).ToList();
        Assert.True(unsigned.Count == 0, "unsigned arm64 code: " + string.Join(", ", unsigned));
    }

    private const int ArmProcessor = 0x0100000C;

    /// <summary>Where each arm64 Mach-O image starts in the file: the file itself, or slices of a universal file.</summary>
    private static IEnumerable<int> ArmSlices(byte[] file)
    {
        if (file.Length < 32) yield break;
        if (BitConverter.ToUInt32(file, 0) == 0xFEEDFACF && BitConverter.ToInt32(file, 4) == ArmProcessor) yield return 0;
        if (System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(file) != 0xCAFEBABE) yield break;
        var count = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            var entry = file.AsSpan(8 + 20 * i);
            if (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(entry) == ArmProcessor)
                yield return System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(entry[8..]);
        }
    }

    private static bool HasSignature(byte[] file, int image)
    {
        const uint CodeSignature = 0x1D;
        var commands = BitConverter.ToInt32(file, image + 16);
        for (int i = 0, at = image + 32; i < commands; i++, at += BitConverter.ToInt32(file, at + 4))
            if (BitConverter.ToUInt32(file, at) == CodeSignature) return true;
        return false;
    }

    /// <remarks>
    /// Inspected everywhere (contents and lintian); installed with apt and removed again only on CI,
    /// which runs as root on a machine of its own.
    /// </remarks>
    [SkippableFact]
    public void The_deb_puts_the_game_in_opt_and_its_entry_in_the_system_menu_and_lintian_finds_no_errors()
    {
        var packages = Path.GetDirectoryName(ReleasePackages.PathOf("x"))!;
        // Before any package is built the folder is not there either: that is a skip, not a failure.
        var deb = (Directory.Exists(packages) ? Directory.GetFiles(packages, "gloop_*_amd64.deb").FirstOrDefault() : null)
            ?? ReleasePackages.Built("gloop_VERSION_amd64.deb", requiredOnCi: true);
        var none = new Dictionary<string, string>();
        var (_, contents) = RunProcess("dpkg-deb", none, "--contents", deb);
        foreach (var path in new[] { "./opt/gloop/Gloop", "./usr/bin/gloop", "./usr/share/applications/gloop.desktop", "./usr/share/icons/hicolor/256x256/apps/gloop.png", "./usr/share/icons/hicolor/scalable/apps/gloop.svg", "./opt/gloop/assets/fonts/ComicNeue-Regular.otf", "./usr/share/doc/gloop/copyright" })
            Assert.Contains(" " + path + "\n", contents);
        Assert.Contains("-rwxr-xr-x root/root", contents.Split('\n').Single(l => l.EndsWith(" ./opt/gloop/Gloop", StringComparison.Ordinal)));

        if (File.Exists("/usr/bin/lintian"))
        {
            var (_, report) = RunProcess("lintian", none, deb);
            _out.WriteLine(report);
            Assert.DoesNotContain(report.Split('\n'), l => l.StartsWith("E:", StringComparison.Ordinal));
        }
        else if (XDisplay.IsCi) Assert.Fail("the .deb test needs lintian, which CI must install");

        if (!XDisplay.IsCi || Environment.UserName != "root") return;
        var quiet = new Dictionary<string, string> { ["DEBIAN_FRONTEND"] = "noninteractive" };
        var (installed, log) = RunProcess("apt-get", quiet, "install", "-y", "-qq", deb);
        Assert.True(installed == 0, log);
        var (help, usage) = RunProcess("/usr/bin/gloop", none, "--help");
        Assert.True(help == 0 && usage.Contains("--data-dir", StringComparison.Ordinal), usage);
        var (removed, removal) = RunProcess("apt-get", quiet, "remove", "-y", "-qq", "gloop");
        Assert.True(removed == 0, removal);
        Assert.False(Directory.Exists("/opt/gloop"), "apt remove left /opt/gloop");
        Assert.False(File.Exists("/usr/share/applications/gloop.desktop"), "apt remove left the menu entry");
    }
}
