using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using Xunit.Abstractions;

namespace Gloop.Tests.Window;

/// <summary>
/// The packages players download, as built by release/build.sh: the Linux one must start on a machine
/// without .NET, and every package must carry the native libraries its system cannot start without.
/// </summary>
public class ReleasePackageTests
{
    private readonly ITestOutputHelper _out;

    public ReleasePackageTests(ITestOutputHelper output) => _out = output;

    private static string Built(string name, bool requiredOnCi) => ReleasePackages.Built(name, requiredOnCi);

    /// <remarks>
    /// A player's very first start: an empty art cache, the window the display gives. The package ships
    /// the first screen's rasters for common displays (this one is 1280x1024), its texts among them, so
    /// nothing is drawn from SVG and no text is drawn.
    /// </remarks>
    [SkippableFact]
    public void The_Linux_package_starts_to_its_first_frames_without_the_dotnet_sdk()
    {
        var archive = Built("gloop-linux-x64.tar.gz", requiredOnCi: true);
        XDisplay.RequireTools("the package test");
        var work = Directory.CreateTempSubdirectory("gloop-package-").FullName;
        try
        {
            TarFile.ExtractToDirectory(new GZipStream(File.OpenRead(archive), CompressionMode.Decompress), work, overwriteFiles: false);
            var program = Path.Combine(work, "gloop-linux-x64", "Gloop");
            using var display = XDisplay.Start();
            var data = Path.Combine(work, "data");
            var (code, output) = RunWithoutDotnet(program, work, display.Name, "--frames", "5", "--data-dir", data);
            var log = File.Exists(Path.Combine(data, "gloop.log")) ? File.ReadAllText(Path.Combine(data, "gloop.log")) : "";
            _out.WriteLine(output + log);
            Assert.Equal(0, code);
            Assert.Contains("First frame drawn", log);
            Assert.Contains("0 drawings rasterised from SVG", log);
            Assert.Contains("; 0 texts drawn", log);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [SkippableFact]
    public void Install_puts_the_game_where_desktops_look_and_uninstall_takes_it_away_keeping_the_players_things()
    {
        var archive = Built("gloop-linux-x64.tar.gz", requiredOnCi: true);
        var home = Directory.CreateTempSubdirectory("gloop-home-").FullName;
        try
        {
            var unpacked = Path.Combine(home, "Downloads");
            TarFile.ExtractToDirectory(new GZipStream(File.OpenRead(archive), CompressionMode.Decompress), Directory.CreateDirectory(unpacked).FullName, overwriteFiles: false);
            var settings = Path.Combine(home, ".local", "share", "gloop", "settings.json");
            Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
            File.WriteAllText(settings, "{}");
            // Another program's icon shares the icon folders and their cache, which must outlive Gloop.
            var neighbour = Path.Combine(home, ".local/share/icons/hicolor/48x48/apps/neighbour.png");
            Directory.CreateDirectory(Path.GetDirectoryName(neighbour)!);
            File.Copy(Path.Combine(DesktopProcess.RepoRoot, "release/icons/gloop-48.png"), neighbour);
            var installed = new[]
            {
                ".local/bin/gloop", ".local/lib/gloop/Gloop", ".local/share/applications/gloop.desktop",
                ".local/share/icons/hicolor/scalable/apps/gloop.svg",
            }.Concat(new[] { 16, 24, 32, 48, 64, 128, 256, 512 }.Select(n => $".local/share/icons/hicolor/{n}x{n}/apps/gloop.png"));

            var (code, output) = RunWithoutDotnet(Path.Combine(unpacked, "gloop-linux-x64", "install.sh"), home, null);
            Assert.True(code == 0, output);
            foreach (var file in installed) Assert.True(File.Exists(Path.Combine(home, file)), $"install.sh left out ~/{file}");
            var entry = File.ReadAllLines(Path.Combine(home, ".local/share/applications/gloop.desktop"));
            Assert.Contains($"Exec=\"{home}/.local/bin/gloop\"", entry);
            Assert.Contains("Icon=gloop", entry);
            // The launcher reaches the installed program: its help needs no window.
            var (helpCode, help) = RunWithoutDotnet(Path.Combine(home, ".local/bin/gloop"), home, null, "--help");
            Assert.True(helpCode == 0, help);
            Assert.Contains("--data-dir", help);

            // What the game caches for quick starts, as a first start leaves it.
            var art = Directory.CreateDirectory(Path.Combine(home, ".cache", "gloop", "art")).FullName;
            File.WriteAllText(Path.Combine(art, "menu.rgba"), "pixels");

            (code, output) = RunWithoutDotnet(Path.Combine(unpacked, "gloop-linux-x64", "uninstall.sh"), home, null);
            Assert.True(code == 0, output);
            foreach (var file in installed) Assert.False(File.Exists(Path.Combine(home, file)), $"uninstall.sh left ~/{file}");
            Assert.False(Directory.Exists(Path.Combine(home, ".local/lib/gloop")));
            Assert.False(Directory.Exists(Path.Combine(home, ".cache/gloop")), "uninstall.sh left the art cache");
            Assert.Equal("{}", File.ReadAllText(settings));
            Assert.True(File.Exists(neighbour), "uninstall.sh took another program's icon");
            Assert.Contains("slimes", output);
            // Nothing is left but the player's things, the neighbour's icon, their folders and the icon cache they need.
            // ~/.cache is every home's own; only Gloop's folder in it must go.
            var kept = new[] { settings, neighbour, Path.Combine(home, ".local/share/icons/hicolor/icon-theme.cache"), Path.Combine(home, ".cache") };
            var left = Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories)
                .Where(f => !f.StartsWith(unpacked, StringComparison.Ordinal) && !f.StartsWith(Path.Combine(home, ".no-dotnet"), StringComparison.Ordinal))
                .Where(f => !kept.Any(k => k == f || k.StartsWith(f + "/", StringComparison.Ordinal)));
            Assert.Empty(left);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [SkippableTheory]
    [InlineData("gloop-linux-x64.tar.gz", "gloop-linux-x64/", "libSDL2-2.0.so.0 libopenal.so libSkiaSharp.so libHarfBuzzSharp.so Gloop")]
    [InlineData("gloop-win-x64.zip", "gloop-win-x64/", "SDL2.dll openal.dll libSkiaSharp.dll libHarfBuzzSharp.dll Gloop.exe")]
    [InlineData("gloop-osx-arm64.zip", "Gloop.app/Contents/MacOS/", "libSDL2-2.0.0.dylib libopenal.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib Gloop")]
    [InlineData("gloop-osx-x64.zip", "Gloop.app/Contents/MacOS/", "libSDL2-2.0.0.dylib libopenal.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib Gloop")]
    public void Each_package_carries_the_native_libraries_the_game_files_and_the_fonts_its_system_needs(string name, string root, string needed)
    {
        var archive = Built(name, requiredOnCi: true);
        var entries = ReleasePackages.Names(archive);
        var files = needed.Split(' ').Concat(new[] { "assets/scenes/Main_Menue.json", "THIRD-PARTY-NOTICES.txt" }).Concat(ShippedFonts);
        foreach (var file in files) Assert.True(entries.Contains(root + file), $"{name} lacks {file}");
        Assert.DoesNotContain(entries, e => e.EndsWith(".pdb", StringComparison.Ordinal));
        // One folder (or the app) unpacks, never a spill of loose files.
        Assert.Single(entries.Select(e => e.Split('/')[0]).Distinct());
    }

    private static readonly string[] ShippedFonts =
    {
        "assets/fonts/ComicNeue-Regular.otf", "assets/fonts/ComicNeue-Bold.otf", "assets/fonts/Quicksand-Regular.ttf", "assets/fonts/Quicksand-Bold.ttf",
    };

    /// <remarks>
    /// Native code is found by its header, not its name, so a library that comes along with a new
    /// version of a package cannot slip in unnamed. A file name with a version in it may be named with * for the version.
    /// </remarks>
    [SkippableTheory]
    [InlineData("gloop-linux-x64.tar.gz")]
    [InlineData("gloop-win-x64.zip")]
    [InlineData("gloop-osx-arm64.zip")]
    [InlineData("gloop-osx-x64.zip")]
    public void The_notices_name_every_native_library_and_font_the_package_ships(string name)
    {
        var archive = Built(name, requiredOnCi: true);
        string? notices = null;
        var named = new List<string>();
        foreach (var (file, bytes, _) in ReleasePackages.Files(archive))
        {
            if (file.EndsWith("/THIRD-PARTY-NOTICES.txt", StringComparison.Ordinal)) notices = System.Text.Encoding.UTF8.GetString(bytes);
            else if (IsNativeCode(bytes) || file.EndsWith(".otf", StringComparison.Ordinal) || file.EndsWith(".ttf", StringComparison.Ordinal)) named.Add(Path.GetFileName(file));
        }
        Assert.NotNull(notices);
        Assert.Contains(named, n => n.Contains("SDL2", StringComparison.Ordinal));
        var unnamed = named.Where(n => !notices.Contains(n, StringComparison.Ordinal)
            && !notices.Contains(System.Text.RegularExpressions.Regex.Replace(n, @"_\d+(\.\d+)+\.", "_*."), StringComparison.Ordinal)).ToList();
        Assert.True(unnamed.Count == 0, $"THIRD-PARTY-NOTICES.txt in {name} does not name {string.Join(", ", unnamed)}");
    }

    private static bool IsNativeCode(byte[] bytes)
    {
        if (bytes.Length < 64) return false;
        var magic = BitConverter.ToUInt32(bytes, 0);
        if (magic is 0x464C457F or 0xFEEDFACF or 0xFEEDFACE or 0xBEBAFECA) return true;
        if (bytes[0] != 'M' || bytes[1] != 'Z') return false;
        using var pe = new PEReader(new MemoryStream(bytes));
        return pe.PEHeaders.CorHeader == null;
    }

    /// <summary>
    /// PATH with every folder that holds dotnet replaced by a copy of links to everything else in it:
    /// dotnet usually sits in /usr/bin beside the shell the install script needs.
    /// </summary>
    private static string PathWithoutDotnet(string home)
    {
        var folders = new List<string>();
        // The index is given after empty and missing folders are dropped, so each remaining folder
        // has its own number. For /usr/local/bin:/usr/bin with dotnet only in the second, the copy
        // is .no-dotnet/1. Order is kept, so commands resolve with the same precedence as before.
        foreach (var (dir, i) in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Where(d => d.Length > 0 && Directory.Exists(d)).Select((d, i) => (d, i)))
        {
            if (!File.Exists(Path.Combine(dir, "dotnet")))
            {
                folders.Add(dir);
                continue;
            }
            var shadow = Directory.CreateDirectory(Path.Combine(home, ".no-dotnet", i.ToString(System.Globalization.CultureInfo.InvariantCulture))).FullName;
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir))
            {
                var name = Path.GetFileName(entry);
                // The install test comes here three times with one home, so links made by an
                // earlier run are left alone; creating them again would throw.
                if (name != "dotnet" && !Path.Exists(Path.Combine(shadow, name))) File.CreateSymbolicLink(Path.Combine(shadow, name), entry);
            }
            folders.Add(shadow);
        }
        return string.Join(':', folders);
    }

    /// <summary>Runs a program as a player's machine would: no dotnet on PATH, no DOTNET_ROOT, a home of its own.</summary>
    private static (int Code, string Output) RunWithoutDotnet(string program, string home, string? display, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        // DOTNET_ variables could lead the program to an installed runtime, and XDG_ ones could
        // send files outside the temporary home. ToList takes a snapshot of the keys, so the loop
        // does not walk the collection it removes from.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("XDG_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);
        start.Environment["PATH"] = PathWithoutDotnet(home);
        start.Environment["HOME"] = home;
        // Without a display the inherited DISPLAY is removed as well, so a program that needs a
        // window cannot quietly use the developer's own.
        if (display != null) start.Environment["DISPLAY"] = display;
        else start.Environment.Remove("DISPLAY");
        using var p = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a pipe nobody empties would block
        // and run into the timeout.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // Takes down child processes too, since a script may have started others that would
            // outlive it.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(program)} did not finish");
        }
        // Result waits until each stream has ended. Standard error follows all of standard output,
        // so the text does not show how the two were interleaved.
        return (p.ExitCode, output.Result + error.Result);
    }
}
