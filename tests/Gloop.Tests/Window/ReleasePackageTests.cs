/*
 * Checks finished release archives found under out/release, and builds none of them itself. Built
 * turns a package name into a path, or ends the test as skipped or failed when the archive is
 * absent. Two tests then unpack the Linux archive into a temporary folder and run its program or
 * scripts through RunWithoutDotnet, which hands the child process an environment with dotnet
 * hidden and HOME pointing into that folder. The remaining test only lists archive entries, so it
 * can check Windows and macOS packages without running them. Each unpacking test deletes its
 * folder in a finally block, so a failed assertion leaves nothing behind.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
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

    private static string Package(string name) => Path.Combine(DesktopProcess.RepoRoot, "out", "release", name);

    /// <summary>The package's path; where it was not built the test is skipped. CI builds the Linux one first.</summary>
    private static string Built(string name, bool requiredOnCi)
    {
        var path = Package(name);
        if (File.Exists(path)) return path;
        // Assert.Fail throws, so a required package missing on CI is a failure and cannot slip
        // through as the skip below.
        if (requiredOnCi && XDisplay.IsCi) Assert.Fail($"{name} is missing: .ci/run builds it with release/build.sh linux-x64 before the tests");
        throw new SkipException($"{name} is not built (bash release/build.sh)");
    }

    /// <remarks>
    /// A player's very first start: an empty art cache, the window the display gives. The package ships
    /// the first screen's rasters for common displays (this one is 1280x1024), so nothing is drawn from SVG.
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
            var program = Path.Combine(work, "gloop-linux-x64", "Gloop.Desktop");
            using var display = XDisplay.Start();
            // The data folder lies inside the fresh work folder, so it starts out absent and goes
            // away with the rest.
            var data = Path.Combine(work, "data");
            var (code, output) = RunWithoutDotnet(program, work, display.Name, "--frames", "5", "--data-dir", data);
            // A missing log reads as empty text, so a program that dies early fails on the
            // assertions below, after its output has been written out, and not on a file error
            // here.
            var log = File.Exists(Path.Combine(data, "gloop.log")) ? File.ReadAllText(Path.Combine(data, "gloop.log")) : "";
            _out.WriteLine(output + log);
            Assert.Equal(0, code);
            Assert.Contains("First frame drawn", log);
            Assert.Contains("0 drawings rasterised from SVG", log);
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
            // Planted before the install to stand for a player's saved data; the last assertion
            // reads it back to prove that neither script touched it.
            var settings = Path.Combine(home, ".local", "share", "gloop", "settings.json");
            Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
            File.WriteAllText(settings, "{}");
            // Twelve paths relative to the home folder: four fixed ones and one icon for each of
            // eight sizes. The same list is checked for presence after install and for absence
            // after uninstall.
            var installed = new[]
            {
                ".local/bin/gloop", ".local/lib/gloop/Gloop.Desktop", ".local/share/applications/gloop.desktop",
                ".local/share/icons/hicolor/scalable/apps/gloop.svg",
            }.Concat(new[] { 16, 24, 32, 48, 64, 128, 256, 512 }.Select(n => $".local/share/icons/hicolor/{n}x{n}/apps/gloop.png"));

            var (code, output) = RunWithoutDotnet(Path.Combine(unpacked, "gloop-linux-x64", "install.sh"), home, null);
            Assert.True(code == 0, output);
            foreach (var file in installed) Assert.True(File.Exists(Path.Combine(home, file)), $"install.sh left out ~/{file}");
            // Read as lines because Assert.Contains on an array wants a whole matching line, so
            // the Exec path must be absolute, quoted and without extra arguments.
            var entry = File.ReadAllLines(Path.Combine(home, ".local/share/applications/gloop.desktop"));
            Assert.Contains($"Exec=\"{home}/.local/bin/gloop\"", entry);
            Assert.Contains("Icon=gloop", entry);
            // The launcher reaches the installed program: its help needs no window.
            var (helpCode, help) = RunWithoutDotnet(Path.Combine(home, ".local/bin/gloop"), home, null, "--help");
            Assert.True(helpCode == 0, help);
            Assert.Contains("--data-dir", help);

            (code, output) = RunWithoutDotnet(Path.Combine(unpacked, "gloop-linux-x64", "uninstall.sh"), home, null);
            Assert.True(code == 0, output);
            foreach (var file in installed) Assert.False(File.Exists(Path.Combine(home, file)), $"uninstall.sh left ~/{file}");
            // The list names only one file in this folder; checking the folder itself catches
            // anything else left in it.
            Assert.False(Directory.Exists(Path.Combine(home, ".local/lib/gloop")));
            Assert.Equal("{}", File.ReadAllText(settings));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [SkippableTheory]
    [InlineData("gloop-linux-x64.tar.gz", "libSDL2-2.0.so.0 libopenal.so libSkiaSharp.so libHarfBuzzSharp.so Gloop.Desktop assets/scenes/Main_Menue.json")]
    [InlineData("gloop-win-x64.zip", "SDL2.dll openal.dll libSkiaSharp.dll libHarfBuzzSharp.dll Gloop.Desktop.exe assets/scenes/Main_Menue.json")]
    [InlineData("gloop-osx-arm64.tar.gz", "libSDL2-2.0.0.dylib libopenal.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib Gloop.Desktop assets/scenes/Main_Menue.json")]
    [InlineData("gloop-osx-x64.tar.gz", "libSDL2-2.0.0.dylib libopenal.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib Gloop.Desktop assets/scenes/Main_Menue.json")]
    public void Each_package_carries_the_native_libraries_and_the_game_files_its_system_needs(string name, string needed)
    {
        var archive = Built(name, requiredOnCi: name.Contains("linux", StringComparison.Ordinal));
        // Cuts at the first dot, so gloop-linux-x64.tar.gz gives gloop-linux-x64/, the top folder
        // every needed file must sit under.
        var root = name[..name.IndexOf('.', StringComparison.Ordinal)] + "/";
        var entries = Entries(archive).Select(e => e.Replace('\\', '/')).ToHashSet();
        foreach (var file in needed.Split(' ')) Assert.True(entries.Contains(root + file), $"{name} lacks {file}");
        // Looks through the whole archive, so debug symbols in any subfolder fail the test too.
        Assert.DoesNotContain(entries, e => e.EndsWith(".pdb", StringComparison.Ordinal));
    }

    private static IEnumerable<string> Entries(string archive)
    {
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            // ToList reads the names now; a lazy query would run after the using has closed the
            // archive.
            return zip.Entries.Select(e => e.FullName).ToList();
        }
        var names = new List<string>();
        using var tar = new TarReader(new GZipStream(File.OpenRead(archive), CompressionMode.Decompress));
        while (tar.GetNextEntry() is { } entry) names.Add(entry.Name.StartsWith("./", StringComparison.Ordinal) ? entry.Name[2..] : entry.Name);
        return names;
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
